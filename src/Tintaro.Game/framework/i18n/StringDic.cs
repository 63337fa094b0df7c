using System.Globalization;
using Tintaro.Engine;

namespace Tintaro.Game.Framework;

/// <summary>One localised text under its key; the text may hold composite-format placeholders ("{0}").</summary>
[Serializable]
public class StringPair
{
    public string key = "";
    public string word = "";

    public StringPair() { }

    public StringPair(string key, string word)
    {
        this.key = key;
        this.word = word;
    }
}

/// <summary>
/// The table of one language, named by its language code ("en", "du", "fr"...). Its JSON form is
/// {"words": [{"key": ..., "word": ...}, ...]}; the built-in tables are assets/i18n/&lt;code&gt;.json.
/// </summary>
[Serializable]
public class StringDic
{
    public StringPair[] words = Array.Empty<StringPair>();

    /// <summary>The language code (the asset's name).</summary>
    public string Name { get; set; } = "";

    public StringDic() { }

    public StringDic(string name, params StringPair[] words)
    {
        Name = name;
        this.words = words;
    }

    /// <summary>The word of the first pair with that key; empty when there is none.</summary>
    public string Get(string key)
    {
        foreach (var pair in words)
            if (pair.key == key) return pair.word;
        return "";
    }

    /// <summary>Reads a table from its JSON text, named <paramref name="name"/>.</summary>
    public static StringDic FromJson(string name, string json)
    {
        var table = EngineJson.FromJson<StringDic>(json);
        table.Name = name;
        return table;
    }

    // ---- authoring of the tables (the running game loads them as assets) ----------------------------

    /// <summary>Reads folder/&lt;name&gt;.json (a JSON array of pairs) when it exists; otherwise logs it.</summary>
    public void LoadFromPersistentJson(string folder)
    {
        var path = Path.Combine(folder, Name + ".json");
        if (File.Exists(path)) LoadFromJSON(path);
        else Log.Warning("can't find " + path);
    }

    /// <summary>Reads a file holding the JSON array of pairs onto this table.</summary>
    public void LoadFromJSON(string path)
    {
        var content = File.ReadAllText(path);
        EngineJson.FromJsonOverwrite("{\"words\" : " + content + " }", this);
    }

    /// <summary>Writes the whole table as indented JSON to folder/&lt;name&gt;.json.</summary>
    public void SaveToJSON(string folder, string? name = null)
    {
        var path = Path.Combine(folder, Name + ".json");
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Saving config to {0}", path));
        Directory.CreateDirectory(folder);
        File.WriteAllText(path, EngineJson.ToJson(this, pretty: true), EncodingUtil.UTF8);
    }
}
