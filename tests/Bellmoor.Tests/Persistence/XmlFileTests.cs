/*
 * Checks that XmlSerializer writes an object to a file and reads it back, and that trouble is
 * reported through the return value: false from Serialize, the type's default from Deserialize.
 */
namespace Bellmoor.Tests.Persistence;

public class XmlFileTests
{
    public class Settings
    {
        public string Name = "";
        public int Level;
        public List<float> Scores = new();
    }

    [Fact]
    public void An_object_survives_a_write_and_a_read_and_a_shorter_write_leaves_no_tail()
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.Root, "settings.xml");
        Assert.True(XmlSerializer.Serialize(new Settings { Name = new string('a', 500), Level = 3, Scores = [1.5f, 2] }, path));
        // The first write holds a name of 500 characters and this one a name of three. Bytes left
        // over from the first would follow the closing tag and make the file unreadable.
        Assert.True(XmlSerializer.Serialize(new Settings { Name = "Ivy", Level = 4, Scores = [0.25f] }, path));

        var back = XmlSerializer.Deserialize<Settings>(path)!;
        Assert.Equal(("Ivy", 4), (back.Name, back.Level));
        Assert.Equal([0.25f], back.Scores);
    }

    /// <summary>
    /// In turn: no file at all, XML that is cut off, a document type with an external entity, and a
    /// wrong root element.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("<Settings><Name>cut")]
    [InlineData("<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><Settings><Name>&e;</Name></Settings>")]
    [InlineData("<Other/>")]
    public void A_missing_or_unreadable_file_reads_as_the_default(string? content)
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.Root, "settings.xml");
        if (content != null)
        {
            File.WriteAllText(path, content);
        }
        Assert.Null(XmlSerializer.Deserialize<Settings>(path));
        Assert.Equal(0, XmlSerializer.Deserialize<int>(path));
    }

    [Fact]
    public void A_type_the_serializer_cannot_take_gives_false_and_keeps_the_old_file()
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.Root, "d.xml");
        File.WriteAllText(path, "old");
        Assert.False(XmlSerializer.Serialize(new Dictionary<string, int> { ["a"] = 1 }, path));
        // A file emptied before the type was refused would fail here, even though Serialize had
        // returned false.
        Assert.Equal("old", File.ReadAllText(path));
    }
}
