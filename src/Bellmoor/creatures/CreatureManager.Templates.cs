/*
 * Links a dragon kind to the template that its live objects are copied from. SetTemplates fills
 * the fields through a factory, and TemplateOf reads them back by kind for CreateCreature, which
 * serves both spawning and menu pictures. SetTemplates has to run before Start, because
 * LoadCreatures spawns the saved dragons there and runs only once. A kind whose field is still
 * null is treated like an unknown kind: SpawnCreature logs a warning and returns null.
 */
using Bellmoor.Engine;
using Kind = Bellmoor.Creature.CreatureType;

namespace Bellmoor;

/// <summary>The template of each dragon kind, one field per kind, named as the kind.</summary>
public partial class CreatureManager
{
    /// <summary>
    /// Null until SetTemplates or outside code assigns it; TemplateOf passes that null on to its
    /// caller.
    /// </summary>
    public ObjectTemplate? SpyroDragon;
    public ObjectTemplate? AquaDragon;
    public ObjectTemplate? BananaDragon;
    public ObjectTemplate? BlueDragon;
    public ObjectTemplate? BlueOrangeDragon;
    public ObjectTemplate? DarkPurpleDragon;
    public ObjectTemplate? DarkRedDragon;
    public ObjectTemplate? GreenDragon;
    public ObjectTemplate? LightBlueDragon;
    public ObjectTemplate? LightPinkDragon;
    public ObjectTemplate? LimeDragon;
    public ObjectTemplate? OrangeDragon;
    public ObjectTemplate? PeachDragon;
    public ObjectTemplate? PinkDragon;
    public ObjectTemplate? PurpleDragon;
    public ObjectTemplate? RainbowDragon;
    public ObjectTemplate? RedDragon;
    public ObjectTemplate? RedBlackDragon;
    public ObjectTemplate? VioletDragon;
    public ObjectTemplate? WhiteDragon;
    /// <summary>
    /// A new kind needs its own field, an arm in TemplateOf and a line in SetTemplates. Without the
    /// arm, a saved record of that kind passes CreatureRecordCheck.Mend, which only asks whether
    /// the enum defines it, but then fails to spawn.
    /// </summary>
    public ObjectTemplate? YellowDragon;

    /// <summary>The template of a kind; null for a kind outside the table.</summary>
    public ObjectTemplate? TemplateOf(Kind kind) => kind switch
    {
        Kind.SpyroDragon => SpyroDragon,
        Kind.AquaDragon => AquaDragon,
        Kind.BananaDragon => BananaDragon,
        Kind.BlueDragon => BlueDragon,
        Kind.BlueOrangeDragon => BlueOrangeDragon,
        Kind.DarkPurpleDragon => DarkPurpleDragon,
        Kind.DarkRedDragon => DarkRedDragon,
        Kind.GreenDragon => GreenDragon,
        Kind.LightBlueDragon => LightBlueDragon,
        Kind.LightPinkDragon => LightPinkDragon,
        Kind.LimeDragon => LimeDragon,
        Kind.OrangeDragon => OrangeDragon,
        Kind.PeachDragon => PeachDragon,
        Kind.PinkDragon => PinkDragon,
        Kind.PurpleDragon => PurpleDragon,
        Kind.RainbowDragon => RainbowDragon,
        Kind.RedDragon => RedDragon,
        Kind.RedBlackDragon => RedBlackDragon,
        Kind.VioletDragon => VioletDragon,
        Kind.WhiteDragon => WhiteDragon,
        Kind.YellowDragon => YellowDragon,
        _ => null,
    };

    /// <summary>Fills every kind's field from <paramref name="make"/>.</summary>
    public void SetTemplates(Func<Kind, ObjectTemplate> make)
    {
        // The factory runs at once, one call per kind in enum order from 0 to 20, not on first
        // use. If a call throws, the fields before it keep their new templates and the later ones
        // stay as they were.
        SpyroDragon = make(Kind.SpyroDragon);
        AquaDragon = make(Kind.AquaDragon);
        BananaDragon = make(Kind.BananaDragon);
        BlueDragon = make(Kind.BlueDragon);
        BlueOrangeDragon = make(Kind.BlueOrangeDragon);
        DarkPurpleDragon = make(Kind.DarkPurpleDragon);
        DarkRedDragon = make(Kind.DarkRedDragon);
        GreenDragon = make(Kind.GreenDragon);
        LightBlueDragon = make(Kind.LightBlueDragon);
        LightPinkDragon = make(Kind.LightPinkDragon);
        LimeDragon = make(Kind.LimeDragon);
        OrangeDragon = make(Kind.OrangeDragon);
        PeachDragon = make(Kind.PeachDragon);
        PinkDragon = make(Kind.PinkDragon);
        PurpleDragon = make(Kind.PurpleDragon);
        RainbowDragon = make(Kind.RainbowDragon);
        RedDragon = make(Kind.RedDragon);
        RedBlackDragon = make(Kind.RedBlackDragon);
        VioletDragon = make(Kind.VioletDragon);
        WhiteDragon = make(Kind.WhiteDragon);
        YellowDragon = make(Kind.YellowDragon);
    }
}
