/*
 * Feeds randomly altered save files to SaveFormat.Decode and sorts the outcomes. Seeds names the
 * starting files and Seed builds or fetches their bytes; Mutate then makes a changed copy for each
 * round. A round may end in an exception that Expected accepts or in a Save whose contents pass
 * the checks; other exceptions are collected and reported together at the end.
 */
using Bellmoor.Nrbf;
using KyVoxel;

namespace Bellmoor.Tests.Persistence;

/// <summary>Many mutated and truncated files fed to the reader: it refuses or reads them, and never goes further.</summary>
public class FuzzTests
{
    /// <summary>
    /// Applies to each of the three seeds, so a full run decodes 9000 altered files.
    /// </summary>
    private const int MutationsPerFile = 3000;

    /// <summary>
    /// Each name is a key for Seed, and the content beside it must fit that file, or the check of
    /// the unchanged seed fails.
    /// </summary>
    public static TheoryData<string, SaveFormat.Content> Seeds() => new()
    {
        { "every block kind", SaveFormat.Content.Chunk },
        { "creatures", SaveFormat.Content.Creatures },
        { "packaged platform", SaveFormat.Content.Chunk },
    };

    /// <summary>
    /// The file's bytes before any change. A name without a case of its own falls through to the
    /// packaged file.
    /// </summary>
    private static byte[] Seed(string name)
    {
        switch (name)
        {
            case "every block kind":
                var save = new Save();
                int i = 0;
                foreach (var kind in BlockKinds.All)
                {
                    // Ten blocks to a row: i = 23 goes to x = 3, y = 2, which keeps the cells
                    // distinct.
                    save.blocks[new WorldPos(i % 10, i / 10, 0)] = BlockOf(kind);
                    i++;
                }
                save.blocks[new WorldPos(9, 69, 9)] = save.blocks[new WorldPos(0, 0, 0)]; // one object in two cells
                return SaveFormat.Encode(save);
            case "creatures":
                var creatures = new Save();
                creatures.SaveCreatures([
                    new Creature { Type = Creature.CreatureType.LimeDragon, CreatureName = "a", worldPos = new WorldPos(1, 2, 3), happiness = 0.5f },
                    new Creature { Type = Creature.CreatureType.RedDragon, CreatureName = "b", worldPos = new WorldPos(-1, 2, -3), HasBeenMaxHappiness = true },
                ]);
                return SaveFormat.Encode(creatures);
            default:
                return BuiltInData.Get("SaveData/0,0,10")!;
        }
    }

    /// <summary>A block of the kind's class: as the inventory builds it, or with zero atlas arguments.</summary>
    private static Block BlockOf(BlockKind kind)
        => Enum.GetValues<BlockObj.BlockType>().Select(BlockObj.Build).FirstOrDefault(b => b.GetType() == kind.ClrType)
            ?? (kind.ClrType.GetConstructor(Type.EmptyTypes) is { } plain
                ? (Block)plain.Invoke(null)
                : (Block)Activator.CreateInstance(kind.ClrType, kind.ClrType.GetConstructors()[0].GetParameters().Select(_ => (object)0).ToArray())!);

    /// <summary>
    /// Decode is called directly, not through TryDecode, so that the type of each exception can be
    /// judged here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void Mutated_files_are_refused_or_read_into_table_classes_only(string seedName, SaveFormat.Content content)
    {
        byte[] seed = Seed(seedName);
        // The unchanged seed must load first; if it were refused already, refusals of its altered
        // copies would show nothing.
        Assert.True(Serialization.TryDecode(seed, content, out _, out string why), why);
        // A fixed seed makes a failing run repeatable: "creatures" has 9 letters, giving 71271.
        // The name's length is used because string hash codes differ from one process to the next.
        var random = new Random(seedName.Length * 7919);
        // Keeps the first full text for each exception type, so one fault hit a thousand times is
        // reported once.
        var escaped = new Dictionary<string, string>();
        int read = 0;
        for (int n = 0; n < MutationsPerFile; n++)
        {
            byte[] bytes = Mutate(seed, random);
            Save save;
            try
            {
                save = SaveFormat.Decode(bytes, content);
            }
            catch (Exception e) when (Expected(e))
            {
                continue;
            }
            catch (Exception e)
            {
                // Anything outside the Expected list, such as an IndexOutOfRangeException, is
                // noted and the run goes on, so one run shows each kind that occurs.
                escaped.TryAdd(e.GetType().Name, e.ToString());
                continue;
            }
            read++;
            // Altered values are allowed in a file that still loads, but its blocks must be of
            // classes in the table and lie inside the chunk's ranges.
            Assert.All(save.blocks, b =>
            {
                Assert.Contains(BlockKinds.All, k => k.ClrType == b.Value.GetType());
                Assert.True(Chunk.InRangeX(b.Key.x) && Chunk.InRangeY(b.Key.y) && Chunk.InRangeZ(b.Key.z));
            });
            Assert.All(save.creatures.Values, c => Assert.Equal(typeof(Creature), c.GetType()));
        }
        Assert.True(escaped.Count == 0, string.Join("\n\n", escaped.Values));
        // At least one file must load and at least one must be refused; otherwise one of the two
        // outcomes was never exercised.
        Assert.InRange(read, 1, MutationsPerFile - 1);
    }

    /// <summary>The ways a reader of untrusted bytes is allowed to say no.</summary>
    private static bool Expected(Exception e)
        => e is SaveFormatException or System.Runtime.Serialization.SerializationException or EndOfStreamException
            or NotSupportedException or System.Text.DecoderFallbackException;

    /// <summary>
    /// Applies one to four random edits to a copy, so the seed stays intact for the next round.
    /// Later edits work on the result of earlier ones.
    /// </summary>
    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        int edits = 1 + random.Next(4);
        // Stops once the list is empty, which a cut at position 0 causes, because there is then no
        // byte left to pick.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(7))
            {
                case 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    bytes[at] = (byte)(new[] { 0x00, 0xFF, 0x7F, 0x80, 0x01, 0x0B, 0x09 }[random.Next(7)]);
                    break;
                case 2:
                    bytes.RemoveRange(at, bytes.Count - at); // truncated
                    break;
                case 3:
                    // Takes out 1 to 16 bytes, or fewer near the end, so that what follows moves
                    // forward and lengths or counts before it no longer fit.
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                    break;
                case 4:
                    bytes.InsertRange(at, Enumerable.Range(0, 1 + random.Next(8)).Select(_ => (byte)random.Next(256)));
                    break;
                case 5:
                    int from = random.Next(bytes.Count);
                    // Repeats a piece of the file itself, 1 to 32 bytes long, so whole records or
                    // ids can occur twice. GetRange makes a separate list first, so the source may
                    // overlap the insertion point.
                    bytes.InsertRange(at, bytes.GetRange(from, Math.Min(bytes.Count - from, 1 + random.Next(32))));
                    break;
                default:
                    // Overwrites four bytes with an extreme or small integer, to hit counts,
                    // lengths and ids; 100,000 becomes A0 86 01 00 on a little-endian machine. Too
                    // near the end, this edit does nothing.
                    if (at + 4 <= bytes.Count)
                    {
                        var number = BitConverter.GetBytes(new[] { -1, int.MaxValue, int.MinValue, 0, 1, 100_000 }[random.Next(6)]);
                        for (int k = 0; k < 4; k++)
                        {
                            bytes[at + k] = number[k];
                        }
                    }
                    break;
            }
        }
        return [.. bytes];
    }
}
