using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Bellmoor;

/// <summary>
/// Maps world names to folder names one to one. A name that a folder can carry as it is keeps
/// it ("world2"). Any other name (a character a file name cannot hold, a lone surrogate, ".",
/// "..", the empty name, a name longer than the file system allows, or one that looks like a
/// mapped name) becomes a readable form, with such characters replaced by "_" and cut to fit,
/// followed by "~" and twelve hex digits of a hash of the whole name. Mapped names always end
/// in that mark and kept names never do, so no two worlds share a folder.
/// </summary>
public static class WorldFolderName
{
    /// <summary>The longest folder name in bytes (UTF-8) that common file systems accept.</summary>
    public const int MaxBytes = 255;

    private const int HashDigits = 12;
    private const char Mark = '~';

    public static string Of(string? worldName)
    {
        string name = worldName ?? "";
        string readable = Readable(name, out bool changed);
        if (!changed && !LooksMapped(name) && Encoding.UTF8.GetByteCount(name) <= MaxBytes)
        {
            return name;
        }
        return Cut(readable, MaxBytes - 1 - HashDigits) + Mark + Hash(name);
    }

    /// <summary>The name with every character a folder name cannot carry replaced by "_".</summary>
    private static string Readable(string name, out bool changed)
    {
        changed = name.Length == 0 || name == "." || name == "..";
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            char c = chars[i];
            if (char.IsHighSurrogate(c) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
            {
                i++;
                continue;
            }
            if (c < ' ' || c == '\u007F' || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' || char.IsSurrogate(c))
            {
                chars[i] = '_';
                changed = true;
            }
        }
        if (chars.Length > 0 && (chars[^1] == '.' || chars[^1] == ' '))
        {
            // Some file systems drop a trailing dot or space, which would make two names one.
            chars[^1] = '_';
            changed = true;
        }
        if (name == "." || name == "..")
        {
            Array.Fill(chars, '_');
        }
        return new string(chars);
    }

    /// <summary>Whether <paramref name="name"/> ends like a mapped name ("~" and twelve hex digits).</summary>
    private static bool LooksMapped(string name)
    {
        if (name.Length < HashDigits + 1 || name[^(HashDigits + 1)] != Mark)
        {
            return false;
        }
        foreach (char c in name.AsSpan(name.Length - HashDigits))
        {
            if (!char.IsAsciiHexDigitLower(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The longest start of <paramref name="text"/> of at most <paramref name="maxBytes"/> bytes, never cutting a character.</summary>
    private static string Cut(string text, int maxBytes)
    {
        int bytes = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int length = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            int size = Encoding.UTF8.GetByteCount(text.AsSpan(i, length));
            if (bytes + size > maxBytes)
            {
                return text[..i];
            }
            bytes += size;
            i += length - 1;
        }
        return text;
    }

    /// <summary>Twelve hex digits of the SHA-256 of the name's UTF-16 code units (so lone surrogates count too).</summary>
    private static string Hash(string name)
    {
        byte[] digest = SHA256.HashData(MemoryMarshal.AsBytes(name.AsSpan()));
        return Convert.ToHexStringLower(digest, 0, HashDigits / 2);
    }
}
