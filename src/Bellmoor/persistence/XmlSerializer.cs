using System.Diagnostics.CodeAnalysis;
using System.Text;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Writes one object of a type to an XML file and reads it back (public fields and properties as elements).</summary>
public static class XmlSerializer
{
    private const string Reflects = "XML files are read and written through the type's members found by reflection, with code made at run time.";

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/> as XML, atomically: a failure at
    /// any point leaves the old file as it was. True when the whole document was written.
    /// </summary>
    [RequiresUnreferencedCode(Reflects)]
    [RequiresDynamicCode(Reflects)]
    public static bool Serialize<T>(T data, string path)
    {
        byte[] bytes;
        try
        {
            var serializer = new System.Xml.Serialization.XmlSerializer(typeof(T));
            using var buffer = new MemoryStream();
            using (var writer = new StreamWriter(buffer, new UTF8Encoding(false), leaveOpen: true))
            {
                serializer.Serialize(writer, data);
                writer.Flush();
            }
            bytes = buffer.ToArray();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or IOException)
        {
            Log.Error($"XmlSerializer: cannot write {typeof(T).Name} to {path}: {e.Message}");
            return false;
        }
        return AtomicFile.Write(path, bytes) != AtomicFile.Outcome.Failed;
    }

    /// <summary>The object in the XML file at <paramref name="path"/>; the type's default when there is no file or it cannot be read.</summary>
    [RequiresUnreferencedCode(Reflects)]
    [RequiresDynamicCode(Reflects)]
    public static T? Deserialize<T>(string path)
    {
        if (!File.Exists(path))
        {
            return default;
        }
        try
        {
            var serializer = new System.Xml.Serialization.XmlSerializer(typeof(T));
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            var settings = new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Prohibit, XmlResolver = null };
            using var xml = System.Xml.XmlReader.Create(reader, settings);
            return (T?)serializer.Deserialize(xml);
        }
        catch (Exception e) when (e is InvalidOperationException or System.Xml.XmlException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"XmlSerializer: cannot read {typeof(T).Name} from {path}: {e.Message}");
            return default;
        }
    }
}
