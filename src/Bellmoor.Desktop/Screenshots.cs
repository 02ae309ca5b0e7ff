using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor.Desktop;

/// <summary>Where the screenshot key saves its pictures: &lt;data&gt;/screenshots/, one new file a press.</summary>
public static class Screenshots
{
    public static string Folder => Path.Combine(DataFolder.Path, "screenshots");

    /// <summary>A file name from the wall clock, with a counter when two land in the same second.</summary>
    public static string NextPath()
    {
        string stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(Folder, $"bellmoor_{stamp}.png");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(Folder, $"bellmoor_{stamp}_{n}.png");
        }
        return path;
    }
}
