namespace Tintaro.Game.Data.Server;

/// <summary>The library's home tags, in the catalogue's numbering.</summary>
public enum PageTagType
{
    Recent = 0, Feature = 1, Bonus = 2, People = 3, Animal = 4, Flower = 5, Mandala = 6, Landscape = 7,
    Bird = 8, Food = 9, Festival = 10, Child = 11, Creative = 12, Popular = 13, Country = 14, Favorite = 15,
    Trending = 16, Others = 17, All = 18, Jigsaw = 19, level = 20, Max = 21,
}
