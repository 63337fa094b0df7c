using System.Text;

namespace Tintaro.Game.Framework;

/// <summary>A picture id with a colouring mode: the key of preview loads.</summary>
public readonly record struct IdAndType(int id, ChooseModeType type);

/// <summary>Marks a flag-enumeration field for the authoring inspector; no effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumFlagAttribute : Attribute
{
    public EnumFlagAttribute(string? enumName = null) => this.enumName = enumName;

    public readonly string? enumName;
}

public static class EncodingUtil
{
    /// <summary>UTF-8 that writes no byte-order mark.</summary>
    public static Encoding UTF8 => new UTF8Encoding(false);
}
