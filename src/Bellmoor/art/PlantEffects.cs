/*
 * Registers three sprite effects as templates under resource paths, each pairing its own look and
 * speed with a ParticlePaths function that moves the sprites.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The effects the plants show above themselves: fairy sparks, a small shoal of fish, a seahorse.</summary>
public static class PlantEffects
{
    public static void Register()
    {
        // At radius 0.45, Flutter's height runs from -0.09 to 0.45, mostly above the centre.
        Add("Particles/Fairy", 6, new Vector4(1f, 0.95f, 0.55f, 1f), 0.07f, 0.45f, 0.35f, ParticlePaths.Flutter);
        Add("Particles/Fish", 3, new Vector4(1f, 0.55f, 0.15f, 1f), 0.12f, 0.6f, 0.15f, ParticlePaths.Swim);
        Add("Particles/Seahorse", 1, new Vector4(0.95f, 0.8f, 0.2f, 1f), 0.16f, 0.5f, 0.25f, ParticlePaths.Bob);
    }

    private static void Add(string path, int count, Vector4 color, float size, float radius, float speed, ParticlePath motion)
    {
        // A path already registered keeps its template, so calling Register again replaces
        // nothing.
        if (Resources.Contains(path))
        {
            return;
        }
        Resources.Register(path, new ObjectTemplate(path, () =>
        {
            // "Particles/Fairy" yields "Fairy"; without a slash, -1 + 1 = 0 keeps the whole path.
            var go = new GameObject(path[(path.LastIndexOf('/') + 1)..]);
            var p = go.AddComponent<SpriteParticles>();
            p.count = count;
            p.color = color;
            p.size = size;
            p.radius = radius;
            p.speed = speed;
            p.path = motion;
            return go;
        }));
    }
}
