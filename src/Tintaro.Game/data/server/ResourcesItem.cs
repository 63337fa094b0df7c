namespace Tintaro.Game.Data.Server;

/// <summary>
/// The catalogue record of one picture. Only the id is here for now; the catalogue layer fills in
/// the rest of the record.
/// </summary>
[Serializable]
public class ResourcesItem : IComparable<ResourcesItem>
{
    public int id;

    public int CompareTo(ResourcesItem? other) => other is null ? 1 : id.CompareTo(other.id);
}
