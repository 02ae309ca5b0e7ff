using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>General helpers carried from project to project. All members are static and stateless.</summary>
public static class KyUtility
{
    public const int TARGET_DPI = 300;

    // 0.7 stands in for sin 45 degrees, as in every project these helpers came from.
    public static readonly Quaternion Quaternion90DegreesY = new(0f, 0.7f, 0f, 0.7f);
    public static readonly Quaternion Quaternion180DegreesY = new(0f, 1f, 0f, 0f);
    public static readonly Quaternion Quaternion270DegreesY = new(0f, 0.7f, 0f, -0.7f);

    private const char PrintableFirst = ' ';
    private const char PrintableLast = '~';

    /// <summary>A plane whose material shows the texture at <paramref name="textureName"/>; null on failure.</summary>
    public static GameObject? CreatePlaneWithTexture(string textureName)
    {
        try
        {
            if (string.IsNullOrEmpty(textureName))
            {
                throw new ArgumentException("no texture name given");
            }
            var plane = CreatePlane(1f);
            var renderer = plane.GetComponent<MeshRenderer>()!;
            renderer.material = new Material(textureName, textureName);
            return plane;
        }
        catch (Exception e)
        {
            Log.Error("KyUtility: CreatePlaneWithTexture(" + textureName + ") - * Exception occurred:\n" + e.Message + "*");
            return null;
        }
    }

    public static GameObject Instantiate(ObjectTemplate template) => template.Instantiate();

    /// <summary>The point at <paramref name="t"/> (clamped to 0..1) of the Bézier curve through these control points.</summary>
    public static Vector3 Bezier(Vector3[]? curvePoints, float t)
    {
        if (curvePoints == null)
        {
            return Vector3.Zero;
        }
        if (curvePoints.Length == 0)
        {
            throw new ArgumentException("a curve needs at least one control point", nameof(curvePoints));
        }
        t = Math.Clamp(t, 0f, 1f);
        Span<Vector3> work = curvePoints.Length <= 32 ? stackalloc Vector3[curvePoints.Length] : new Vector3[curvePoints.Length];
        curvePoints.CopyTo(work);
        for (int n = work.Length - 1; n > 0; n--)
        {
            for (int i = 0; i < n; i++)
            {
                work[i] = Vector3.Lerp(work[i], work[i + 1], t);
            }
        }
        return work[0];
    }

    public static string URLEscape(string url)
    {
        try
        {
            return Uri.EscapeDataString(url)
                .Replace("%3A", ":").Replace("%2F", "/").Replace("%3F", "?").Replace("%23", "#")
                .Replace("%5B", "[").Replace("%5D", "]").Replace("%40", "@").Replace("%21", "!")
                .Replace("%24", "$").Replace("%26", "&").Replace("%27", "'").Replace("%28", "(")
                .Replace("%29", ")").Replace("%2A", "*").Replace("%2B", "+").Replace("%2C", ",")
                .Replace("%3B", ";").Replace("%3D", "=");
        }
        catch (Exception e)
        {
            Log.Error("KyUtility.URLEscape Exception on URL [" + url + "]: " + e.Message);
            return url;
        }
    }

    public static string NumberWithCommas(int val) => val.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>0 below <paramref name="target"/>, else the largest multiple of it not above <paramref name="val"/>.</summary>
    public static int RoundToNumber(int val, int target)
    {
        if (target <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(target), "target must be positive");
        }
        if (val < target)
        {
            return 0;
        }
        return val / target * target;
    }

    public static string ShortenName(string name, int length)
    {
        if (name.Length <= length)
        {
            return name;
        }
        string[] words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length >= 2)
        {
            string shortName = words[0] + " " + words[1][0] + ".";
            if (shortName.Length <= length)
            {
                return shortName;
            }
        }
        return name[..Math.Max(0, length)];
    }

    public static int RoundUp(float val) => (int)MathF.Ceiling(val);

    /// <summary>Truncates toward zero, plus one when the dropped fraction is above 0.5 (2.5 gives 2, -2.7 gives -2).</summary>
    public static int RoundFloatToInt(float val)
    {
        int whole = (int)val;
        return val - whole > 0.5f ? whole + 1 : whole;
    }

    /// <summary><paramref name="value"/> to <paramref name="digits"/> decimals, halves to even; negative digits round to tens, hundreds...</summary>
    public static double Round(double value, int digits)
    {
        if (digits < -15 || digits > 15)
        {
            throw new ArgumentOutOfRangeException(nameof(digits), "Rounding digits must be between -15 and 15, inclusive.");
        }
        if (digits >= 0)
        {
            return Math.Round(value, digits, MidpointRounding.ToEven);
        }
        double scale = Math.Pow(10, -digits);
        return Math.Round(value / scale, MidpointRounding.ToEven) * scale;
    }

    /// <summary>Character substitution: each code is lowered by a fixed offset and kept printable.</summary>
    public static string ScrambleString(string src)
    {
        var chars = new char[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            chars[i] = Printable(src[i] - 3);
        }
        return new string(chars);
    }

    /// <summary>
    /// The protected-value transform: each character is shifted by 5 at even positions and by -7
    /// at odd ones and wrapped round into printable ASCII (space to tilde), then the characters are laid out in a fixed
    /// new order: those at even positions from the end backwards, followed by those at odd
    /// positions from the start. Deterministic, length-keeping and not meant to be reversed.
    /// </summary>
    public static string ScrambleStringFlip(string src)
    {
        int n = src.Length;
        var shifted = new char[n];
        for (int i = 0; i < n; i++)
        {
            shifted[i] = Printable(src[i] + (i % 2 == 0 ? 5 : -7));
        }
        var result = new StringBuilder(n);
        int lastEven = n == 0 ? -2 : (n - 1) / 2 * 2;
        for (int i = lastEven; i >= 0; i -= 2)
        {
            result.Append(shifted[i]);
        }
        for (int i = 1; i < n; i += 2)
        {
            result.Append(shifted[i]);
        }
        return result.ToString();
    }

    /// <summary>Wraps any code into printable ASCII, so that every input maps to a character a store keeps.</summary>
    private static char Printable(int code)
    {
        const int span = PrintableLast - PrintableFirst + 1;
        int offset = (code - PrintableFirst) % span;
        if (offset < 0)
        {
            offset += span;
        }
        return (char)(PrintableFirst + offset);
    }

    public static string Md5Sum(string strToEncrypt)
    {
        byte[] hash = MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt));
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>Midnight of the day with weekday <paramref name="dow"/> in the Sunday-to-Saturday week of <paramref name="src"/>.</summary>
    public static DateTime GetNextOccurringDay(DateTime src, DayOfWeek dow)
        => src.Date.AddDays((int)dow - (int)src.DayOfWeek);

    public static DateTime GetNextOccurringDay(DateTime src, DayOfWeek dow, TimeSpan ts)
    {
        DateTime result = GetNextOccurringDay(src, dow) + ts;
        return result < src ? result.AddDays(7) : result;
    }

    public static GameObject CreatePlane(float size)
    {
        var go = new GameObject("New_Plane_Fom_Script");
        var mesh = new Mesh("Scripted_Plane_New_Mesh");
        mesh.SetVertices(new Vector3[]
        {
            new Vector3(-size, -size, 0.01f),
            new Vector3(size, -size, 0.01f),
            new Vector3(size, size, 0.01f),
            new Vector3(-size, size, 0.01f),
        });
        mesh.SetUVs(new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        mesh.RecalculateNormals();
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>();
        return go;
    }

    public static bool IsIOSDeviceGash() => false;

    public static bool IsIOSDeviceRetina5Inch() => false;

    public static bool IsIOSDeviceIPad() => false;

    /// <summary><paramref name="text"/> re-broken into lines of at most <paramref name="width"/> characters, each ending in "\n".</summary>
    public static string WordWrap(string text, int width)
    {
        if (width <= 0)
        {
            return text;
        }
        var sb = new StringBuilder(text.Length + 8);
        string[] lines = text.Split('\n');
        for (int l = 0; l < lines.Length; l++)
        {
            string line = lines[l];
            if (l == lines.Length - 1 && line.Length == 0 && lines.Length > 1)
            {
                break; // the text ended with a line break: nothing follows it
            }
            if (line.Length == 0)
            {
                sb.Append('\n');
                continue;
            }
            int pos = 0;
            while (pos < line.Length)
            {
                int take = line.Length - pos > width ? BreakLine(line, pos, width) : line.Length - pos;
                if (take <= 0)
                {
                    take = Math.Min(width, line.Length - pos); // a run of spaces longer than the width
                }
                sb.Append(line, pos, take).Append('\n');
                pos += take;
                while (pos < line.Length && char.IsWhiteSpace(line[pos]))
                {
                    pos++;
                }
            }
        }
        return sb.ToString();
    }

    /// <summary>Length of the next line piece at <paramref name="pos"/>: up to the last word that fits in <paramref name="max"/>.</summary>
    public static int BreakLine(string text, int pos, int max)
    {
        int i = Math.Min(max, text.Length - pos);
        // Look backwards from pos + max for whitespace.
        while (i >= 0 && !(pos + i < text.Length && char.IsWhiteSpace(text[pos + i])))
        {
            i--;
        }
        if (i < 0)
        {
            return max; // no whitespace: the word is cut
        }
        while (i >= 0 && char.IsWhiteSpace(text[pos + i]))
        {
            i--;
        }
        return i + 1;
    }
}
