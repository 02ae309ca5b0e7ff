/*
 * Checks how a happiness value picks a face and how the meter shows a creature. Meter and Creature
 * build the objects by hand, and the tests step OnUpdate themselves. A floating meter needs
 * SetPony before each update, while a chat meter holds on to the creature it was given once.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Creatures;

/// <summary>The happiness meter: which face shows, the bar, and the floating meter following its creature.</summary>
public class HappinessMeterTests : EngineTest
{
    /// <summary>
    /// Each face starts at its lower edge: 0.15, 0.4, 0.65 and 0.9 already belong to the next one.
    /// Values outside 0 to 1 take the nearest end, and NaN falls to face 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.14f, 0)]
    [InlineData(0.15f, 1)]
    [InlineData(0.39f, 1)]
    [InlineData(0.4f, 2)]
    [InlineData(0.64f, 2)]
    [InlineData(0.65f, 3)]
    [InlineData(0.85f, 3)]
    [InlineData(0.9f, 4)]
    [InlineData(1f, 4)]
    [InlineData(7f, 4)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    public void Five_faces_split_the_range_as_the_tiers_say(float happiness, int face)
        => Assert.Equal(face, AIHappiness.FaceIndex(happiness, 5));

    [Fact]
    public void One_face_is_always_that_face_and_none_is_none()
    {
        Assert.Equal(0, AIHappiness.FaceIndex(0.95f, 1));
        // With no faces there is no valid index, so the answer is -1.
        Assert.Equal(-1, AIHappiness.FaceIndex(0.5f, 0));
    }

    private static (AIHappiness meter, List<GameObject> faces, Image bar) Meter(bool floating)
    {
        var root = new GameObject("Meter");
        var meter = root.AddComponent<AIHappiness>();
        meter.goAboveCharacter = floating;
        // The meter's own object is also the part it hides, so activeSelf on it tells whether the
        // meter shows.
        meter.happinessMeter = root;
        var barObject = new GameObject("Bar");
        var bar = barObject.AddComponent<Image>();
        meter.fillBar = bar;
        var faces = Enumerable.Range(0, 5).Select(i => new GameObject("Face" + i)).ToList();
        meter.emojiFaces = faces;
        return (meter, faces, bar);
    }

    private static KyAIController Creature(float happiness, Vector3 at)
    {
        var go = new GameObject("Dragon");
        go.transform.position = at;
        var ai = go.AddComponent<KyAIController>();
        ai.creature = new Creature { happiness = happiness };
        return ai;
    }

    [Fact]
    public void The_floating_meter_shows_its_target_above_it_and_hides_without_one()
    {
        var (meter, faces, bar) = Meter(floating: true);
        var dragon = Creature(0.85f, new Vector3(4, 12, -3));
        meter.SetPony(dragon);
        meter.OnUpdate(0.016f);
        Assert.True(meter.gameObject.activeSelf);
        Assert.Equal(0.85f, bar.fillAmount, 5);
        Assert.Equal([false, false, false, true, false], faces.Select(f => f.activeSelf));
        // The meter floats two units above the creature: 12 + 2 = 14.
        Assert.Equal(new Vector3(4, 14, -3), meter.transform.position);

        meter.OnUpdate(0.016f); // no target handed over this frame
        Assert.False(meter.gameObject.activeSelf);
    }

    [Fact]
    public void The_chat_meter_keeps_its_creature()
    {
        var (meter, faces, _) = Meter(floating: false);
        var dragon = Creature(0.2f, Vector3.Zero);
        meter.SetPony(dragon);
        meter.OnUpdate(0.016f);
        // The change is made with no new SetPony, so the face can only follow if the meter still
        // holds the creature.
        dragon.creature!.happiness = 0.95f;
        meter.OnUpdate(0.016f);
        Assert.True(faces[4].activeSelf);
        Assert.Same(dragon, meter.aiController);
    }

    [Fact]
    public void Every_face_is_painted_and_differs_from_its_neighbours()
    {
        var painted = Enumerable.Range(0, EmojiArt.Count).Select(i => EmojiArt.Paint(i, 32).pixels).ToList();
        for (int i = 1; i < painted.Count; i++)
        {
            Assert.NotEqual(painted[i - 1], painted[i]);
        }
        // Pixels are four bytes each with alpha last, hence k % 4 == 3. More than 512 of the 1024
        // pixels must be nearly opaque, so a blank or sparse face fails.
        Assert.All(painted, p => Assert.True(p.Where((_, k) => k % 4 == 3).Count(a => a > 200) > 32 * 32 / 2));
    }
}
