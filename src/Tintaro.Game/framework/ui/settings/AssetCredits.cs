namespace Tintaro.Game.Framework;

/// <summary>One bundled asset: what it is, who made it, its licence.</summary>
public sealed record AssetCredit(string Asset, string Author, string Licence);

/// <summary>The credits of every asset the game ships or serves, shown in the settings window and the README.</summary>
public static class AssetCredits
{
    public static readonly IReadOnlyList<AssetCredit> All = new AssetCredit[]
    {
        new("Inter typeface", "The Inter Project Authors", "SIL Open Font License 1.1"),
        new("OpenMoji artwork", "OpenMoji, openmoji.org (sample pictures)", "CC BY-SA 4.0"),
        new("Fluent Emoji flat artwork", "Microsoft (sample pictures)", "MIT License"),
        new("Pictures drawn by code", "Tintaro's content tool (mandalas, stained glass, landscapes, patterns)", "Tintaro's own"),
        new("Music and sound effects", "Synthesised in code by Tintaro", "Part of the game"),
    };
}
