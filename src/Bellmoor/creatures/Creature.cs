namespace Bellmoor;

/// <summary>
/// The saved record of one dragon: its kind, name, block position and happiness. The live
/// object that walks around holds one of these; the creature file stores them.
/// </summary>
public class Creature
{
    /// <summary>The dragon kinds; values are stored in files and their names are preference keys.</summary>
    public enum CreatureType
    {
        SpyroDragon = 0,
        AquaDragon = 1,
        BananaDragon = 2,
        BlueDragon = 3,
        BlueOrangeDragon = 4,
        DarkPurpleDragon = 5,
        DarkRedDragon = 6,
        GreenDragon = 7,
        LightBlueDragon = 8,
        LightPinkDragon = 9,
        LimeDragon = 10,
        OrangeDragon = 11,
        PeachDragon = 12,
        PinkDragon = 13,
        PurpleDragon = 14,
        RainbowDragon = 15,
        RedDragon = 16,
        RedBlackDragon = 17,
        VioletDragon = 18,
        WhiteDragon = 19,
        YellowDragon = 20,
    }

    /// <summary>Happiness lost per minute of play.</summary>
    public const float happinessLostPerSecond = 0.01f;

    public CreatureType Type;
    public string CreatureName = "DRAGONNNY";
    public bool HasBeenMaxHappiness;

    /// <summary>The block position; written only when saving.</summary>
    public WorldPos worldPos;

    public float happiness;

    /// <summary>Raised whenever happiness is set to, or found at, 1 or more.</summary>
    public event Action? MaxHappiness;

    public float Happiness
    {
        get => happiness;
        set
        {
            happiness = value;
            if (happiness >= 1f)
            {
                HasBeenMaxHappiness = true;
                MaxHappiness?.Invoke();
            }
        }
    }

    /// <summary>Happiness decays by 0.01 a minute, never below 0.</summary>
    public virtual void OnUpdate(float deltaTime)
    {
        happiness = Math.Max(0f, happiness - deltaTime * happinessLostPerSecond / 60f);
        if (happiness >= 1f)
        {
            HasBeenMaxHappiness = true;
            MaxHappiness?.Invoke();
        }
    }

    public virtual bool CanMount() => happiness >= 1f || (happiness >= 0.5f && HasBeenMaxHappiness);

    public override string ToString()
        => $"{Type} \"{CreatureName}\" at {worldPos} happiness {happiness.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}
