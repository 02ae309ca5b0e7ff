using Bellmoor;

// Builds the packaged save data from its readable description:
//   Bellmoor.SaveDataTool DESCRIPTION OUTPUT-FOLDER
// writes one file per packaged name ("SaveData/0,0,10" becomes OUTPUT-FOLDER/0,0,10).
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Bellmoor.SaveDataTool DESCRIPTION OUTPUT-FOLDER");
    return 2;
}

SortedDictionary<string, byte[]> files;
try
{
    files = BuiltInDataBuilder.Build(File.ReadAllText(args[0]));
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
{
    Console.Error.WriteLine($"Bellmoor.SaveDataTool: {args[0]}: {e.Message}");
    return 1;
}

Directory.CreateDirectory(args[1]);
foreach (var (name, bytes) in files)
{
    string path = Path.Combine(args[1], name[Serialization.BuiltInFolder.Length..]);
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"{path}: {bytes.Length} bytes");
}
return 0;
