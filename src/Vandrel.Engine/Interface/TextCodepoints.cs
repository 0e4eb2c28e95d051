namespace Vandrel.Engine;

/// <summary>Reading Unicode code points out of UTF-16 strings.</summary>
internal static class TextCodepoints
{
    /// <summary>The code point at <paramref name="i"/>; a surrogate pair advances <paramref name="i"/>
    /// to its second half. A lone surrogate reads as U+FFFD.</summary>
    public static int Read(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}
