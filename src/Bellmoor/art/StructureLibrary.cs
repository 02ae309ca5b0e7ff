namespace Bellmoor;

/// <summary>
/// The authored templates the terrain stamps: trees, pines, grass and flowers, seaweed. Each is
/// drawn below as layers from the ground up; within a layer, rows run along z and characters along x.
/// B bark, L leaves, g grass tuft, f flower, F fairy flower, s seaweed, h seaweed with a seahorse,
/// i seaweed with fish, '.' empty.
/// </summary>
public static class StructureLibrary
{
    public static List<Structure> Trees() =>
    [
        // A small round oak.
        Parse("SmallOak", 5, 5,
            ".....|.....|..B..|.....|.....",
            ".....|.....|..B..|.....|.....",
            ".LLL.|LLLLL|LLBLL|LLLLL|.LLL.",
            ".LLL.|LLLLL|LLBLL|LLLLL|.LLL.",
            ".....|..L..|.LLL.|..L..|....."),
        // A taller oak with a broad crown.
        Parse("Oak", 5, 5,
            ".....|.....|..B..|.....|.....",
            ".....|.....|..B..|.....|.....",
            ".....|.....|..B..|.....|.....",
            ".LLL.|LLLLL|LLBLL|LLLLL|.LLL.",
            "LLLLL|LLLLL|LLBLL|LLLLL|LLLLL",
            ".LLL.|LLLLL|LLLLL|LLLLL|.LLL.",
            ".....|..L..|.LLL.|..L..|....."),
        // A slim tree with a narrow crown.
        Parse("Slim", 3, 3,
            "...|.B.|...",
            "...|.B.|...",
            "...|.B.|...",
            ".L.|LBL|.L.",
            "LLL|LBL|LLL",
            "LLL|LLL|LLL",
            ".L.|LLL|.L."),
        // A great oak, seven cells across.
        Parse("GreatOak", 7, 7,
            ".......|.......|.......|...B...|.......|.......|.......",
            ".......|.......|.......|...B...|.......|.......|.......",
            ".......|.......|.......|...B...|.......|.......|.......",
            ".......|.......|.......|...B...|.......|.......|.......",
            "..LLL..|.LLLLL.|LLLLLLL|LLLBLLL|LLLLLLL|.LLLLL.|..LLL..",
            ".LLLLL.|LLLLLLL|LLLLLLL|LLLBLLL|LLLLLLL|LLLLLLL|.LLLLL.",
            "..LLL..|.LLLLL.|LLLLLLL|LLLLLLL|LLLLLLL|.LLLLL.|..LLL..",
            ".......|...L...|..LLL..|.LLLLL.|..LLL..|...L...|......."),
    ];

    public static List<Structure> PineTrees() =>
    [
        Parse("Pine", 5, 5,
            ".....|.....|..B..|.....|.....",
            ".....|.....|..B..|.....|.....",
            ".LLL.|LLLLL|LLBLL|LLLLL|.LLL.",
            ".....|.LLL.|.LBL.|.LLL.|.....",
            ".....|.LLL.|.LBL.|.LLL.|.....",
            ".....|..L..|.LBL.|..L..|.....",
            ".....|.....|..L..|.....|....."),
        Parse("TallPine", 5, 5,
            ".....|.....|..B..|.....|.....",
            ".....|.....|..B..|.....|.....",
            ".....|.....|..B..|.....|.....",
            ".LLL.|LLLLL|LLBLL|LLLLL|.LLL.",
            ".....|.LLL.|.LBL.|.LLL.|.....",
            ".LLL.|LLLLL|LLBLL|LLLLL|.LLL.",
            ".....|.LLL.|.LBL.|.LLL.|.....",
            ".....|..L..|.LBL.|..L..|.....",
            ".....|.....|..L..|.....|....."),
    ];

    /// <summary>Grass and flowers; the last entry (fairy flowers) is the rare one.</summary>
    public static List<Structure> Grass() =>
    [
        Parse("Tuft", 1, 1, "g"),
        Parse("TuftToo", 1, 1, "g"),
        Parse("Flower", 1, 1, "f"),
        Parse("FairyFlower", 1, 1, "F"),
    ];

    /// <summary>Plain seaweed first, then the two rare variants.</summary>
    public static List<Structure> Seaweed() =>
    [
        Parse("Seaweed", 1, 1, "s", "s"),
        Parse("SeaweedSeahorse", 1, 1, "s", "h"),
        Parse("SeaweedFish", 1, 1, "s", "i"),
    ];

    /// <summary>Builds a template from its layers (bottom first); each layer is rows separated by '|'.</summary>
    public static Structure Parse(string name, int width, int depth, params string[] layers)
    {
        var s = new Structure { name = name, width = width, height = layers.Length, depth = depth };
        var cells = new BlockObj?[width * layers.Length * depth];
        for (int j = 0; j < layers.Length; j++)
        {
            string[] rows = layers[j].Split('|');
            if (rows.Length != depth)
            {
                throw new ArgumentException($"StructureLibrary: {name} layer {j} has {rows.Length} rows, not {depth}");
            }
            for (int k = 0; k < depth; k++)
            {
                if (rows[k].Length != width)
                {
                    throw new ArgumentException($"StructureLibrary: {name} layer {j} row {k} is not {width} wide");
                }
                for (int i = 0; i < width; i++)
                {
                    cells[s.CalcIndex(i, j, k)] = Kind(rows[k][i], name);
                }
            }
        }
        s.voxels = cells.ToList();
        return s;
    }

    private static BlockObj? Kind(char c, string name) => c switch
    {
        '.' => null,
        'B' => Descriptor(BlockObj.BlockType.Bark),
        'L' => Descriptor(BlockObj.BlockType.Leaves),
        'g' => Descriptor(BlockObj.BlockType.GrassPlant),
        'f' => Descriptor(BlockObj.BlockType.FlowerPlant),
        'F' => Descriptor(BlockObj.BlockType.Fairy),
        's' => Descriptor(BlockObj.BlockType.Seaweed),
        'h' => Descriptor(BlockObj.BlockType.SeaweedSeahorse),
        'i' => Descriptor(BlockObj.BlockType.SeaweedFish),
        _ => throw new ArgumentException($"StructureLibrary: {name} has an unknown cell '{c}'"),
    };

    private static readonly Dictionary<BlockObj.BlockType, BlockObj> descriptors = new();

    private static BlockObj Descriptor(BlockObj.BlockType type)
    {
        lock (descriptors)
        {
            if (!descriptors.TryGetValue(type, out var d))
            {
                d = new BlockObj(type);
                descriptors[type] = d;
            }
            return d;
        }
    }
}
