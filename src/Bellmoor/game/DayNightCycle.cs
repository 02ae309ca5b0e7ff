using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Alternates day and night: blends the sky colour (camera background and fog), the sun light's
/// intensity and the ambient light between a day and a night setting, and turns the sun-and-moon
/// object around the camera. Day and night are held for fixed times; the blend between them runs
/// over <see cref="dayTransitionTime"/>. The game driver calls <see cref="OnStart"/> once and
/// <see cref="OnUpdate"/> every frame.
/// </summary>
public class DayNightCycle : Component
{
    /// <summary>Where the sun sits in the sun-and-moon object's own frame (the moon is opposite).</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(0f, 0.866f, -0.5f));

    /// <summary>The light never comes from lower than this (degrees), so low sun does not black out the tops.</summary>
    public const float MinLightElevation = 25f;

    public Vector4 dayColor = new(0.51171875f, 0.765625f, 0.921875f, 1f);
    public Vector4 nightColor = new(0f, 0f, 0f, 1f);
    public float dayAmbientIntenstiy = 0.85f;
    public float nightAmbientIntensity = 0.35f;
    public float dayDirectionalIntensity = 1.0f;
    public float nightDirectionalIntensity = 0.35f;

    /// <summary>Duration of dusk and of dawn, seconds.</summary>
    public float dayTransitionTime = 20f;

    /// <summary>Blend clock, seconds.</summary>
    public float time;

    public Camera? mainCam;
    public Light? directionalLight;
    public GameObject? celestialBody;

    /// <summary>A day hold has been started.</summary>
    public bool dayDelay;

    /// <summary>A night hold has been started.</summary>
    public bool nightDelay;

    /// <summary>Blend value of the previous frame.</summary>
    public float prevLerp;

    /// <summary>Length of the day hold, seconds.</summary>
    public int dayLength = 120;

    /// <summary>Length of the night hold, seconds.</summary>
    public int nightLength = 30;

    /// <summary>Length of the current hold, seconds.</summary>
    public float delayLength;

    /// <summary>Time spent in the current hold, seconds.</summary>
    public float delayCount;

    /// <summary>The blend applied last: 0 full day, 1 full night.</summary>
    public float CurrentBlend { get; private set; }

    /// <summary>Sets everything to day.</summary>
    public void OnStart()
    {
        mainCam ??= Camera.main;
        CurrentBlend = 0;
        if (mainCam != null)
        {
            mainCam.backgroundColor = dayColor;
        }
        if (directionalLight != null)
        {
            directionalLight.intensity = dayDirectionalIntensity;
        }
        RenderSettings.fogColor = dayColor;
        RenderSettings.ambientIntensity = dayAmbientIntenstiy;
        AimLight();
    }

    public void OnUpdate(float deltaTime)
    {
        mainCam ??= Camera.main;
        // The sky object stays centred on the camera even while the cycle holds, or a walk would
        // leave the sun behind.
        FollowCamera();

        if (delayCount < delayLength)
        {
            delayCount += deltaTime;
            return;
        }

        time += deltaTime;
        float v = BlendAt(time, dayTransitionTime);

        if (v > prevLerp && !dayDelay)
        {
            delayCount = 0;
            delayLength = dayLength;
            dayDelay = true;
            nightDelay = false;
        }
        if (v < prevLerp && !nightDelay)
        {
            delayCount = 0;
            delayLength = nightLength;
            nightDelay = true;
            dayDelay = false;
        }
        prevLerp = v;

        Apply(Math.Clamp(v, 0f, 1f));

        if (celestialBody != null && dayTransitionTime > 0)
        {
            float degrees = deltaTime * 180f / dayTransitionTime;
            var t = celestialBody.transform;
            t.localRotation = Quaternion.Normalize(t.localRotation * Quaternion.CreateFromAxisAngle(-Vector3.UnitX, degrees * MathUtil.Deg2Rad));
        }
        AimLight();
    }

    /// <summary>Named moments of the cycle, in seconds from the start of a scene: noon, mid-dusk, deep night.</summary>
    public static readonly IReadOnlyDictionary<string, float> Moments = new Dictionary<string, float>
    {
        ["day"] = 0f,
        ["dusk"] = 130f,
        ["night"] = 150f,
    };

    /// <summary>
    /// Runs the cycle on by <paramref name="seconds"/> in small steps, as frames would, and shows
    /// where it ends (also when it ends inside a hold, which changes nothing by itself).
    /// </summary>
    public void Skip(float seconds)
    {
        const float step = 0.05f;
        for (float done = 0; done < seconds; done += step)
        {
            OnUpdate(Math.Min(step, seconds - done));
        }
        Apply(Math.Clamp(prevLerp, 0f, 1f));
        AimLight();
    }

    /// <summary>
    /// The triangle wave of the blend: 0 (day) at time 0, rising to 1 (night) after
    /// <paramref name="transition"/> seconds and falling back to 0 after twice that.
    /// </summary>
    public static float BlendAt(float time, float transition)
    {
        if (!(transition > 0))
        {
            return 0f;
        }
        float period = 2 * transition;
        float t = Math.Clamp(time - period * MathF.Floor(time / period), 0f, period);
        return (transition - MathF.Abs(t - transition)) / transition;
    }

    private void Apply(float c)
    {
        CurrentBlend = c;
        var fog = dayColor + c * (nightColor - dayColor);
        RenderSettings.fogColor = fog;
        if (mainCam != null)
        {
            mainCam.backgroundColor = fog;
        }
        if (directionalLight != null)
        {
            directionalLight.intensity = dayDirectionalIntensity + c * (nightDirectionalIntensity - dayDirectionalIntensity);
        }
        RenderSettings.ambientIntensity = dayAmbientIntenstiy + c * (nightAmbientIntensity - dayAmbientIntenstiy);
    }

    private void FollowCamera()
    {
        if (mainCam != null && celestialBody != null)
        {
            celestialBody.transform.position = mainCam.transform.position;
        }
    }

    /// <summary>
    /// Points the sun light from whichever of the sun and the moon is above the horizon, never
    /// lower than <see cref="MinLightElevation"/>.
    /// </summary>
    private void AimLight()
    {
        if (directionalLight == null || celestialBody == null)
        {
            return;
        }
        directionalLight.transform.rotation = MathUtil.LookRotation(LightDirection(celestialBody.transform.rotation), Vector3.UnitY);
    }

    /// <summary>The direction the light travels for a sun-and-moon object turned by <paramref name="skyRotation"/>.</summary>
    public static Vector3 LightDirection(Quaternion skyRotation)
    {
        Vector3 towards = Vector3.Transform(SunDirection, skyRotation);
        if (towards.Y < 0)
        {
            towards = -towards; // the moon is up
        }
        float minSin = MathF.Sin(MinLightElevation * MathUtil.Deg2Rad);
        if (towards.Y < minSin)
        {
            var flat = new Vector3(towards.X, 0, towards.Z);
            flat = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
            towards = flat * MathF.Cos(MinLightElevation * MathUtil.Deg2Rad) + Vector3.UnitY * minSin;
        }
        return -Vector3.Normalize(towards);
    }
}
