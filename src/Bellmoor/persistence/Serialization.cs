using System.Globalization;
using System.Text;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// Chunk files and the creature file: where they live, how they are written (atomically, through
/// the save writer) and how they are read back. A file that cannot be read is moved aside with one
/// log line and the game goes on as if it were not there. Main thread only.
/// </summary>
public static partial class Serialization
{
    public static string saveFolderName = "voxelGameSaves";
    public const string CreatureFileName = "creature.bin";
    public const string BuiltInFolder = "SaveData/";
    public const string BuiltInDragons = "dragons";

    private static readonly HashSet<string> unsavableLogged = new(StringComparer.Ordinal);
    private static readonly HashSet<string> badBuiltInLogged = new(StringComparer.Ordinal);
    private static readonly HashSet<string> tidiedFolders = new(StringComparer.Ordinal);
    private static readonly HashSet<string> unmakeableFolders = new(StringComparer.Ordinal);

    /// <summary>Forgets what was said once and which folders were tidied (a new run, or a test).</summary>
    internal static void Reset()
    {
        unsavableLogged.Clear();
        badBuiltInLogged.Clear();
        tidiedFolders.Clear();
        unmakeableFolders.Clear();
    }

    /// <summary>The folder of a world's files (ending in a separator); made when missing.</summary>
    public static string SaveLocation(string worldName)
    {
        string dir = Path.Combine(DataFolder.Path, saveFolderName, SafeFolderName(worldName)) + Path.DirectorySeparatorChar;
        try
        {
            Directory.CreateDirectory(dir);
            if (tidiedFolders.Add(dir))
            {
                AtomicFile.RemoveStaleTemporaries(dir);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Asked for on every save: say it once; the writes that follow report their own failure.
            if (unmakeableFolders.Add(dir))
            {
                Log.Error($"Serialization: cannot make the save folder {dir}: {e.Message}");
            }
        }
        return dir;
    }

    /// <summary>"x,y,z.bin" for the chunk at that corner, e.g. "-10,0,20.bin".</summary>
    public static string FileName(WorldPos chunkLocation)
        => string.Create(CultureInfo.InvariantCulture, $"{chunkLocation.x},{chunkLocation.y},{chunkLocation.z}.bin");

    /// <summary>Writes the chunk's changed blocks; writes nothing (and keeps any old file) when none changed.</summary>
    public static void SaveChunk(Chunk chunk)
    {
        var save = new Save(chunk);
        DropUnsavable(save);
        if (save.blocks.Count == 0)
        {
            return;
        }
        string path = SaveLocation(WorldNameOf(chunk)) + FileName(chunk.worldPos);
        // Only the snapshot is taken here; the bytes are made on the save writer.
        SaveQueue.Write(path, SaveFormat.Capture(save));
    }

    /// <summary>
    /// Lays the saved blocks of the chunk's file (or, with no file, of its built-in overlay) over a
    /// freshly generated chunk. False when there is neither, or neither could be read.
    /// </summary>
    public static bool Load(Chunk chunk)
    {
        string name = FileName(chunk.worldPos);
        string path = SaveLocation(WorldNameOf(chunk)) + name;
        var save = ReadFile(path, SaveFormat.Content.Chunk)
            ?? ReadBuiltIn(BuiltInFolder + Path.GetFileNameWithoutExtension(name), SaveFormat.Content.Chunk);
        if (save == null)
        {
            return false;
        }
        foreach (var (p, block) in save.blocks)
        {
            chunk.blocks[p.x, p.y, p.z] = block;
            if (p.y > chunk.maxHeight)
            {
                chunk.maxHeight = p.y;
            }
            if (p.y > chunk.BlockHeights[p.x, p.z])
            {
                chunk.BlockHeights[p.x, p.z] = p.y;
            }
        }
        return true;
    }

    /// <summary>Writes the creatures of a world; does nothing for an empty list.</summary>
    public static void SaveCreatures(List<Creature> creatures, World world)
    {
        if (creatures.Count == 0)
        {
            return;
        }
        DropUnsavable(creatures, out var kept);
        if (kept.Count == 0)
        {
            return;
        }
        var save = new Save();
        save.SaveCreatures(kept);
        SaveQueue.Write(SaveLocation(world.worldName) + CreatureFileName, SaveFormat.Capture(save));
    }

    /// <summary>The saved creatures of a world; with no readable file, the built-in starting dragons; else null.</summary>
    public static List<Creature>? LoadCreatures(World world)
    {
        var save = ReadFile(SaveLocation(world.worldName) + CreatureFileName, SaveFormat.Content.Creatures);
        if (save != null)
        {
            return [.. save.creatures.Values];
        }
        save = ReadBuiltIn(BuiltInFolder + BuiltInDragons, SaveFormat.Content.Creatures);
        if (save == null)
        {
            return null;
        }
        Log.Info("LOAD DRAGON " + DictionaryText(save.creatures));
        return [.. save.creatures.Values];
    }

    /// <summary>
    /// Reads a saved file; null when it does not exist or cannot be read (then it is moved aside).
    /// Content still waiting for the save writer is read in its place. Entries that cannot be used
    /// are left out with one log line each, and the original file is kept aside the first time.
    /// </summary>
    internal static Save? ReadFile(string path, SaveFormat.Content content)
    {
        var notes = new List<string>();
        if (SaveQueue.TryGetPending(path, out byte[] pending))
        {
            if (TryDecode(pending, content, notes, out var queued, out string why))
            {
                SaveNotes.Report(path, notes, null);
                return queued;
            }
            // The file on the disk is not to blame for what is waiting to replace it.
            Log.Error($"Serialization: the content waiting to be written to {path} cannot be read back ({why}); reading the file as it is on the disk");
            notes.Clear();
        }
        var found = SavedFile.TryRead(path, SaveFormat.Limits.MaxBytes, out byte[] bytes, out string reason);
        if (found == SavedFile.Result.Missing)
        {
            return null;
        }
        if (found != SavedFile.Result.Read)
        {
            // Kept aside like a damaged file: left in place, the chunk's next save would fail or replace it.
            AtomicFile.MoveAside(path, reason, "Serialization");
            return null;
        }
        if (!TryDecode(bytes, content, notes, out var save, out reason))
        {
            AtomicFile.MoveAside(path, reason, "Serialization");
            return null;
        }
        if (notes.Count > 0)
        {
            SaveNotes.Report(path, notes, SaveNotes.KeepOriginal(path, bytes));
        }
        return save;
    }

    private static Save? ReadBuiltIn(string resource, SaveFormat.Content content)
    {
        byte[]? bytes = BuiltInData.Get(resource);
        if (bytes == null)
        {
            return null;
        }
        var notes = new List<string>();
        if (TryDecode(bytes, content, notes, out var save, out string reason))
        {
            if (notes.Count > 0 && badBuiltInLogged.Add(resource))
            {
                SaveNotes.Report("the built-in " + resource, notes, null);
            }
            return save;
        }
        if (badBuiltInLogged.Add(resource))
        {
            Log.Error($"Serialization: the built-in {resource} cannot be read ({reason}); it is ignored");
        }
        return null;
    }

    /// <summary>Decodes a file, turning every way it can fail into a reason; nothing escapes.</summary>
    internal static bool TryDecode(ReadOnlySpan<byte> bytes, SaveFormat.Content content, out Save save, out string reason)
        => TryDecode(bytes, content, null, out save, out reason);

    /// <summary>As above; <paramref name="notes"/> receives a line for each entry left out or mended.</summary>
    internal static bool TryDecode(ReadOnlySpan<byte> bytes, SaveFormat.Content content, List<string>? notes, out Save save, out string reason)
    {
        try
        {
            save = SaveFormat.Decode(bytes, content, notes);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            save = new Save();
            reason = e is Nrbf.SaveFormatException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            return false;
        }
    }

    /// <summary>The text of a creature dictionary for the log: "{x,y,z: record, ...}".</summary>
    public static string DictionaryText(Dictionary<WorldPos, Creature> creatures)
    {
        var sb = new StringBuilder("{");
        foreach (var (key, value) in creatures)
        {
            if (sb.Length > 1)
            {
                sb.Append(", ");
            }
            sb.Append(key.ToString()).Append(": ").Append(value);
        }
        return sb.Append('}').ToString();
    }

    private static string WorldNameOf(Chunk chunk) => chunk.world?.worldName ?? "world2";

    /// <summary>The folder name of a world (see <see cref="WorldFolderName"/>).</summary>
    internal static string SafeFolderName(string worldName) => WorldFolderName.Of(worldName);

    /// <summary>
    /// Leaves out blocks that the reader would leave out (a class not in the file table, a value no
    /// block can have), logged once per class and reason, so that the rest is saved and the file
    /// reads back exactly as written.
    /// </summary>
    private static void DropUnsavable(Save save)
    {
        List<WorldPos>? drop = null;
        foreach (var (p, block) in save.blocks)
        {
            string? problem = SaveLimits.BlockProblem(block);
            if (problem != null)
            {
                (drop ??= []).Add(p);
                if (unsavableLogged.Add(block.GetType().Name + ": " + problem))
                {
                    Log.Error(BlockKinds.Of(block) == null
                        ? $"Serialization: {block.GetType().Name} is not in the block table and is not saved"
                        : $"Serialization: a {block.GetType().Name} cannot be saved ({problem}); it is left out of its chunk's file");
                }
            }
        }
        drop?.ForEach(p => save.blocks.Remove(p));
    }

    /// <summary>
    /// Leaves out creatures the reader would leave out (a kind that does not exist) and those
    /// beyond what a file may hold, logged once each, so that the file always reads back.
    /// </summary>
    private static void DropUnsavable(List<Creature> creatures, out List<Creature> kept)
    {
        kept = new List<Creature>(Math.Min(creatures.Count, SaveFormat.MaxCreatures));
        foreach (var creature in creatures)
        {
            if (creature == null)
            {
                continue;
            }
            if (!SaveLimits.IsCreatureKind(creature.Type))
            {
                if (unsavableLogged.Add("creature kind " + (int)creature.Type))
                {
                    Log.Error($"Serialization: a creature of kind {(int)creature.Type}, which is not a dragon kind, cannot be saved; it is left out");
                }
                continue;
            }
            if (kept.Count == SaveFormat.MaxCreatures)
            {
                if (unsavableLogged.Add("creature count"))
                {
                    Log.Error($"Serialization: {creatures.Count} creatures are more than a file holds; the first {SaveFormat.MaxCreatures} are saved");
                }
                break;
            }
            kept.Add(creature);
        }
    }
}
