using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The look of one cloud (and its rain): its own copies of the materials, dimmed with the
/// ambient light as night falls and faded out as the cloud nears the edge of the field's reach
/// (where the cloud field replaces it), so clouds drift in and out of view instead of popping.
/// Clouds belong to the sky: they are drawn that far whatever the ground's view distance.
/// </summary>
public sealed class CloudLook : Component
{
    /// <summary>Ambient light of full day, at which clouds show their own colour.</summary>
    public const float DayAmbient = 0.85f;

    /// <summary>Ambient light of full night, at which clouds are darkest.</summary>
    public const float NightAmbient = 0.35f;

    /// <summary>The darkest a cloud gets, as a share of its colour.</summary>
    public const float NightShare = 0.16f;

    /// <summary>How far clouds are drawn: the distance at which the cloud field replaces one.</summary>
    public const float Reach = 150f;

    private readonly List<(Material material, Vector4 colour, bool body)> looks = new();

    /// <summary>Half the largest extent of the cloud's own mesh: how far its edge reaches from its centre.</summary>
    public float Radius { get; private set; }

    protected override void Awake()
    {
        var renderers = new List<MeshRenderer>();
        gameObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.material == null)
            {
                continue;
            }
            bool body = r.gameObject == gameObject;
            r.drawDistance = Reach;
            r.material = r.material.Clone();
            looks.Add((r.material, r.material.color, body));
            if (body && r.meshFilter?.mesh is { } mesh)
            {
                Radius = Vector3.Distance(mesh.BoundsMin, mesh.BoundsMax) / 2;
            }
        }
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        Apply(cam?.transform.position, Reach, RenderSettings.ambientIntensity, RenderSettings.fogColor);
    }

    /// <summary>Brightness of clouds under an ambient light: 1 by day, <see cref="NightShare"/> by night.</summary>
    public static float Brightness(float ambient)
        => NightShare + (1 - NightShare) * Math.Clamp((ambient - NightAmbient) / (DayAmbient - NightAmbient), 0f, 1f);

    /// <summary>Opacity of a cloud <paramref name="distance"/> from the camera: 1 near, 0 at the edge of its reach.</summary>
    public static float Opacity(float distance, float reach)
    {
        float start = reach * 0.7f, end = reach * 0.98f;
        float t = Math.Clamp((distance - start) / Math.Max(end - start, 1e-3f), 0f, 1f);
        return 1 - t * t * (3 - 2 * t);
    }

    public void Apply(Vector3? eye, float reach, float ambient, Vector4 sky)
    {
        // Fade by the far edge of the cloud, so no part of it is cut off at the edge of its reach.
        float opacity = eye.HasValue ? Opacity(Vector3.Distance(eye.Value, transform.position) + Radius, reach) : 1f;
        float bright = Brightness(ambient);
        foreach (var (material, colour, body) in looks)
        {
            // A touch of the sky colour, so dusk colours the clouds too.
            var rgb = Vector3.Lerp(new Vector3(colour.X, colour.Y, colour.Z) * bright, new Vector3(sky.X, sky.Y, sky.Z), 0.12f);
            material.color = new Vector4(rgb, colour.W * opacity);
            if (body)
            {
                // Solid while fully shown, so rain and clouds behind it are hidden properly;
                // blended only while it fades.
                material.renderMode = opacity >= 0.999f ? RenderMode.Opaque : RenderMode.Transparent;
            }
        }
    }
}
