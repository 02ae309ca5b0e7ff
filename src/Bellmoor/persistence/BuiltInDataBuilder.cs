using System.Globalization;
using System.Text.RegularExpressions;

namespace Bellmoor;

/// <summary>
/// Turns the readable description of the packaged save data (SaveData/builtin.txt) into the
/// files the game ships: one chunk overlay per "chunk" section and the starting dragons.
/// The description is a list of lines; "#" starts a comment:
/// <code>
/// chunk X,0,Z                      the overlay of the chunk with that corner ("SaveData/X,0,Z")
/// box X1,Y1,Z1 X2,Y2,Z2 Kind       fill the chunk-local cells between both corners with a block kind
/// block X,Y,Z Kind                 one chunk-local cell
/// dragon Kind X,Y,Z happiness Name a starting dragon at a world cell ("SaveData/dragons")
/// </code>
/// Kinds are the names of <see cref="BlockObj.BlockType"/> ("Air" digs a cell) and of
/// <see cref="Creature.CreatureType"/>.
/// </summary>
public static partial class BuiltInDataBuilder
{
    /// <summary>The built files, by packaged name ("SaveData/0,0,10", "SaveData/dragons").</summary>
    public static SortedDictionary<string, byte[]> Build(string description)
    {
        var overlays = new SortedDictionary<string, Save>(StringComparer.Ordinal);
        Save? current = null;
        Save? dragons = null;
        var dragonList = new List<Creature>();
        int lineNumber = 0;
        foreach (string raw in description.Split('\n'))
        {
            lineNumber++;
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }
            string[] words = Words().Split(line);
            try
            {
                switch (words[0])
                {
                    case "chunk":
                        Expect(words, 2);
                        var corner = Pos(words[1]);
                        if (corner.y != 0 || corner.x % KyVoxel.Chunk.chunkSizeX != 0 || corner.z % KyVoxel.Chunk.chunkSizeZ != 0)
                        {
                            throw new FormatException($"{words[1]} is not a chunk corner");
                        }
                        string name = Serialization.BuiltInFolder + Path.GetFileNameWithoutExtension(Serialization.FileName(corner));
                        if (!overlays.TryGetValue(name, out current))
                        {
                            current = new Save();
                            overlays.Add(name, current);
                        }
                        break;
                    case "box":
                        Expect(words, 4);
                        Fill(current, Pos(words[1]), Pos(words[2]), Kind<BlockObj.BlockType>(words[3]));
                        break;
                    case "block":
                        Expect(words, 3);
                        var p = Pos(words[1]);
                        Fill(current, p, p, Kind<BlockObj.BlockType>(words[2]));
                        break;
                    case "dragon":
                        if (words.Length < 5)
                        {
                            throw new FormatException("a dragon needs a kind, a cell, a happiness and a name");
                        }
                        dragons ??= new Save();
                        dragonList.Add(new Creature
                        {
                            Type = Kind<Creature.CreatureType>(words[1]),
                            worldPos = Pos(words[2]),
                            happiness = float.Parse(words[3], NumberStyles.Float, CultureInfo.InvariantCulture),
                            CreatureName = string.Join(' ', words[4..]),
                        });
                        break;
                    default:
                        throw new FormatException($"unknown word \"{words[0]}\"");
                }
            }
            catch (FormatException e)
            {
                throw new FormatException($"line {lineNumber}: {e.Message}", e);
            }
        }

        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var (name, save) in overlays)
        {
            files.Add(name, SaveFormat.Encode(save));
        }
        if (dragons != null)
        {
            dragons.SaveCreatures(dragonList);
            files.Add(Serialization.BuiltInFolder + Serialization.BuiltInDragons, SaveFormat.Encode(dragons));
        }
        return files;
    }

    private static void Fill(Save? save, WorldPos a, WorldPos b, BlockObj.BlockType kind)
    {
        if (save == null)
        {
            throw new FormatException("cells come after a \"chunk\" line");
        }
        for (int x = Math.Min(a.x, b.x); x <= Math.Max(a.x, b.x); x++)
        {
            for (int y = Math.Min(a.y, b.y); y <= Math.Max(a.y, b.y); y++)
            {
                for (int z = Math.Min(a.z, b.z); z <= Math.Max(a.z, b.z); z++)
                {
                    if (!KyVoxel.Chunk.InRangeX(x) || !KyVoxel.Chunk.InRangeY(y) || !KyVoxel.Chunk.InRangeZ(z))
                    {
                        throw new FormatException($"{x},{y},{z} lies outside the chunk");
                    }
                    var block = BlockObj.Build(kind);
                    // Packaged blocks count as changed, so the first save of the chunk keeps them.
                    block.changed = true;
                    save.blocks[new WorldPos(x, y, z)] = block;
                }
            }
        }
    }

    private static void Expect(string[] words, int count)
    {
        if (words.Length != count)
        {
            throw new FormatException($"\"{words[0]}\" takes {count - 1} values");
        }
    }

    private static WorldPos Pos(string text)
    {
        string[] parts = text.Split(',');
        if (parts.Length != 3)
        {
            throw new FormatException($"\"{text}\" is not x,y,z");
        }
        int At(int i) => int.Parse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return new WorldPos(At(0), At(1), At(2));
    }

    private static T Kind<T>(string name) where T : struct, Enum
        => Enum.TryParse(name, ignoreCase: false, out T value) && Enum.IsDefined(value) && !char.IsDigit(name[0])
            ? value
            : throw new FormatException($"\"{name}\" is not a {typeof(T).Name}");

    [GeneratedRegex(@"\s+")]
    private static partial Regex Words();
}
