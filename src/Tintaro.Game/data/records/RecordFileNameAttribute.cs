namespace Tintaro.Game.Data.Records;

/// <summary>
/// The name under which a record type's scrambled file is stored when the caller gives none (the file is
/// "&lt;persistent data folder&gt;/&lt;name&gt;.json"). Records whose files already exist on players' phones
/// keep the names those files have; a type without this attribute uses its full type name.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class RecordFileNameAttribute : Attribute
{
    public RecordFileNameAttribute(string name) => Name = name;

    public string Name { get; }
}
