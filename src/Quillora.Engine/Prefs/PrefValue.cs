namespace Quillora.Engine;

internal enum PrefType : byte { String = 1, Int = 2, Float = 3 }

/// <summary>One stored value with the type it was written with.</summary>
internal readonly record struct PrefValue(PrefType Type, string? Text, long Integer, double Real)
{
    public static PrefValue Of(string s) => new(PrefType.String, s, 0, 0);
    public static PrefValue Of(int i) => new(PrefType.Int, null, i, 0);
    public static PrefValue Of(float f) => new(PrefType.Float, null, 0, f);
}
