using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Keeps a drifting population of clouds around the player and now and then a storm of rain
/// clouds. It places the first clouds when the scene starts and runs by itself every frame: each
/// cloud drifts along its own x axis, and a cloud more than 150 units from the player is replaced
/// by a new one ahead of the player (at most one a frame).
/// </summary>
public class CloudController : Component
{
    /// <summary>Beyond this straight-line distance from the player a cloud is replaced.</summary>
    public const float MaxDistance = 150f;

    public List<ObjectTemplate> CloudTemplates = new();
    public List<ObjectTemplate> RainCloudTemplates = new();

    /// <summary>The live clouds.</summary>
    public List<GameObject> Clouds = new();

    /// <summary>The player, centre of the cloud field.</summary>
    public Transform? playerTran;

    /// <summary>Clouds placed at start, and kept, since every removed cloud is replaced.</summary>
    public int minClouds = 20;

    /// <summary>Storm chance per replacement, compared with a draw from 0 to 99.</summary>
    public float rainChance = 5;

    public int rainCloudsInStorm = 10;

    /// <summary>Rain clouds spawned in the current storm; at <see cref="rainCloudsInStorm"/> no storm runs.</summary>
    public int rainCloudCount = 10;

    private bool warnedNoTemplates;

    protected override void Start() => PlaceFirstClouds();

    protected override void Update() => OnUpdate(Time.deltaTime);

    /// <summary>Places <see cref="minClouds"/> clouds at random around the player.</summary>
    public void PlaceFirstClouds()
    {
        if (playerTran == null || !HasTemplates(CloudTemplates))
        {
            return;
        }
        var rng = GameRandom.Shared;
        Vector3 player = playerTran.position;
        for (int i = 0; i < minClouds; i++)
        {
            var cloud = CloudTemplates[rng.RandInt(0, CloudTemplates.Count)].Instantiate();
            int dx = rng.RandInt(-140, 140);
            int y = rng.RandInt(30, 60);
            int dz = rng.RandInt(-140, 140);
            cloud.transform.position = new Vector3(player.X + dx, y, player.Z + dz);
            Clouds.Add(cloud);
        }
    }

    public void OnUpdate(float deltaTime)
    {
        if (playerTran == null)
        {
            return;
        }
        Vector3 player = playerTran.position;
        for (int i = 0; i < Clouds.Count; i++)
        {
            var cloud = Clouds[i];
            // A cloud destroyed from outside is replaced like one that drifted away.
            bool gone = cloud == null || cloud.IsDestroyed;
            if (!gone)
            {
                cloud!.transform.Translate(new Vector3(deltaTime, 0, 0));
            }
            if (gone || Vector3.Distance(player, cloud!.transform.position) > MaxDistance)
            {
                Clouds.RemoveAt(i);
                if (!gone)
                {
                    GameObject.Destroy(cloud);
                }
                SpawnAhead();
                return;
            }
        }
    }

    /// <summary>A storm's rain cloud or an ordinary cloud (which may start a storm), placed ahead of the player.</summary>
    private void SpawnAhead()
    {
        var rng = GameRandom.Shared;
        ObjectTemplate? template;
        if (rainCloudCount < rainCloudsInStorm)
        {
            rainCloudCount++;
            template = Pick(RainCloudTemplates, rng) ?? Pick(CloudTemplates, rng);
        }
        else
        {
            template = Pick(CloudTemplates, rng);
            if (rainChance >= rng.RandInt(0, 100))
            {
                rainCloudCount = 0;
            }
        }
        if (template == null || playerTran == null)
        {
            return;
        }
        Vector3 f = playerTran.forward, r = playerTran.right, p = playerTran.position;
        int d = rng.RandInt(80, 120);
        int s = rng.RandInt(-100, 100);
        int h = rng.RandInt(30, 60);
        var cloud = template.Instantiate();
        cloud.transform.position = f * d + r * s + new Vector3(p.X, h, p.Z);
        Clouds.Add(cloud);
    }

    private ObjectTemplate? Pick(List<ObjectTemplate> templates, GameRandom rng)
        => HasTemplates(templates) ? templates[rng.RandInt(0, templates.Count)] : null;

    private bool HasTemplates(List<ObjectTemplate> templates)
    {
        if (templates.Count > 0)
        {
            return true;
        }
        if (!warnedNoTemplates)
        {
            warnedNoTemplates = true;
            Log.Warning("CloudController: no cloud templates set");
        }
        return false;
    }
}
