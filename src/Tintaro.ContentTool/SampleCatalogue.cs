/*
 * Describes the sample pictures, picture sets and albums as plain data, from which SampleContent
 * draws images and writes the manifest. A Sample joins catalogue facts to a SampleArt, whose
 * subtypes hold drawing parameters only; SampleContent.SourceOf switches on the subtype, draws the
 * picture, and throws for a kind it has no case for. SampleCatalogue fills its static properties
 * once, from top to bottom: Sets, then Pictures through BuildPictures, which reads Sets, then
 * Albums. Sets and albums refer to pictures by id alone, so the ids written here are the keys that
 * hold the tables together. Samples are changed by replacing them with altered copies, never in
 * place.
 */
namespace Tintaro.ContentTool;

/// <summary>Where a sample picture's art comes from.</summary>
public abstract record SampleArt;

/// <summary>An icon of the emoji set, by name, cut into a mosaic of about <paramref name="Pieces"/> pieces (0: as drawn).</summary>
public sealed record EmojiArt(string Icon, int Pieces = SampleCatalogue.MosaicPieces, string Set = "openmoji") : SampleArt;

/// <summary>A layered landscape drawn by code (a mood of sky and hills), cut into a mosaic.</summary>
public sealed record LandscapeArt(int Seed, int Mood, int Size, int Pieces) : SampleArt;

/// <summary>A tiled pattern drawn by code.</summary>
public sealed record PatternArt(int Seed, int Kind, int Size, int Tiles) : SampleArt;

/// <summary>A stained-glass window drawn by code.</summary>
public sealed record GlassArt(int Seed, int Width, int Height, int Cells, int PaletteSize, float Lead, bool Dawn = false) : SampleArt;

/// <summary>A mandala drawn by code.</summary>
public sealed record MandalaArt(int Size, int[] Segments, bool Petals, int PaletteShift) : SampleArt;

/// <summary>One sample picture and its catalogue facts.</summary>
public sealed record Sample(int Id, string Name, int Category, SampleArt Art)
{
    /// <summary>
    /// Zero means no label. The label also steers the code: LabelJigsaw keeps a picture out of the
    /// rank and country spread, and SampleContent.DailyCandidates takes only 0 or LabelNew, so a
    /// story, study or wallpaper picture is not picked as a day's picture while other candidates
    /// exist.
    /// </summary>
    public int Label { get; init; }
    /// <summary>
    /// A 0 or 1 flag kept as a number, because it is copied unchanged into both the manifest entry
    /// and the catalogue record.
    /// </summary>
    public int IsRv { get; init; }
    /// <summary>
    /// Set by hand for each picture and not derived from the album: the members of album 109 each
    /// carry 1 here, and the album has its own IsVip. A picture added to that album needs both.
    /// </summary>
    public int IsVip { get; init; }
    /// <summary>
    /// The default 1 means not locked. DailyCandidates asks for exactly 1, so giving a picture any
    /// other type also takes it out of the daily and weekly choice.
    /// </summary>
    public int UnlockType { get; init; } = 1;
    /// <summary>
    /// Read together with UnlockType and kept as text: with UnlockLevel it is the level ("3" for
    /// picture 1008), with UnlockDiamonds the price ("60" for picture 1062). It stays empty when
    /// the type is 1.
    /// </summary>
    public string UnlockCondition { get; init; } = "";
    /// <summary>
    /// Zero means not stated here; SampleContent.Build then uses the first album in Albums that
    /// lists the id, or 0 if there is none. Picture 1080 states nothing and so gets 107 from the
    /// Ocean album. A value other than zero wins over the album lists, so the two must be kept in
    /// step by hand.
    /// </summary>
    public int Album { get; init; }
    /// <summary>
    /// The manifest writes these as an array, but the catalogue record joins them with commas, so a
    /// tag must not contain a comma or it would read as two. For a set part, BuildPictures adds the
    /// set tag at the end.
    /// </summary>
    public string[] Tags { get; init; } = Array.Empty<string>();
    /// <summary>
    /// The story pictures keep their chapter text here. The manifest entry leaves the property out
    /// when this is empty, while the catalogue record is given the empty string, so null is not
    /// allowed: ManifestPicture reads its Length.
    /// </summary>
    public string Content { get; init; } = "";
    /// <summary>
    /// Empty means no code, and the manifest entry then has no "bonusCode". Like Content it must
    /// not be null, because its length is tested.
    /// </summary>
    public string BonusCode { get; init; } = "";
    /// <summary>
    /// Filled in by BuildPictures from the picture's place in the list; a value written in the list
    /// itself is overwritten unless the picture has the jigsaw label. Ranks reach the manifest
    /// only, as the catalogue record has no field set from them, and an empty array is left out.
    /// </summary>
    public int[] Ranks { get; init; } = Array.Empty<int>();
    /// <summary>
    /// Two-letter country codes, also assigned by BuildPictures and written to the manifest only.
    /// An empty array leaves "countries" out of the entry.
    /// </summary>
    public string[] Countries { get; init; } = Array.Empty<string>();
}

/// <summary>One picture set: its pictures in part order.</summary>
public sealed record SampleSet(int Id, int[] Pictures)
{
    /// <summary>The set tag of the part at <paramref name="index"/>: jigsaw_&lt;set&gt;_&lt;parts&gt;_&lt;index&gt;.</summary>
    public string Tag(int index) => FormattableString.Invariant($"jigsaw_{Id}_{Pictures.Length}_{index}");
}

/// <summary>One sample album.</summary>
public sealed record SampleAlbum(int Id, string Name, string Title, int Type, string Content, int[] Pictures, int IsVip = 0);

/// <summary>
/// The sample catalogue: which pictures exist, with which art, in which category and album, locked how, and
/// the albums, banners, discover rows and events around them. Categories: 1 animal, 2 mandala, 3 people,
/// 4 festival, 5 flower, 6 child, 7 bird, 8 food, 9 landscape, 10 creative, 11 others, 14 jigsaw, 16 level.
/// Labels: 2 jigsaw, 3 new, 4 wallpaper, 5 story, 6 study. Unlock types: 1 none, 2 diamonds, 3 level.
/// </summary>
public static class SampleCatalogue
{
    /// <summary>
    /// These numbers are written as they are into the manifest and the catalogue records, so
    /// changing one changes the data that readers of those files see. Level is also tested in code:
    /// DailyCandidates refuses that category. Jigsaw is not tested here; the code that treats
    /// puzzle pictures apart looks at LabelJigsaw, so a puzzle picture needs both the category and
    /// the label.
    /// </summary>
    public const int Animal = 1, Mandala = 2, People = 3, Festival = 4, Flower = 5, Child = 6, Bird = 7, Food = 8,
        Landscape = 9, Creative = 10, Others = 11, Jigsaw = 14, Level = 16;

    /// <summary>
    /// A numbering separate from the categories and from the album types: a garden puzzle part has
    /// category 14 and label 2, and its album has type 3. There is no constant for 0, the
    /// unlabelled default.
    /// </summary>
    public const int LabelJigsaw = 2, LabelNew = 3, LabelWallpaper = 4, LabelStory = 5, LabelStudy = 6;
    /// <summary>
    /// Type 1, not locked, has no constant: it is the default of Sample.UnlockType. Whoever sets
    /// one of these two must set UnlockCondition as well, since nothing here checks that the pair
    /// fits.
    /// </summary>
    public const int UnlockDiamonds = 2, UnlockLevel = 3;

    /// <summary>Pieces of an ordinary emoji mosaic.</summary>
    public const int MosaicPieces = 170;

    /// <summary>Pieces of a detailed emoji mosaic.</summary>
    public const int DetailedPieces = 520;

    /// <summary>
    /// The ordinary case: EmojiArt's own defaults give 170 pieces and the "openmoji" set. The icon
    /// must be a name or an alias in that set, or IconSet.Body throws while the picture is being
    /// made. SourceOf also passes the id to Mosaic.Make in the place where a landscape passes its
    /// seed, so a new id can change the cut as well as the key. Facts beyond the tags are added by
    /// the caller using "with".
    /// </summary>
    private static Sample E(int id, string name, int category, string icon, params string[] tags) =>
        new(id, name, category, new EmojiArt(icon)) { Tags = tags };

    /// <summary>A picture kept as drawn (few regions: the first pictures a player meets).</summary>
    private static Sample Simple(int id, string name, int category, string icon, params string[] tags) =>
        new(id, name, category, new EmojiArt(icon, 0)) { Tags = tags };

    /// <summary>A detailed mosaic of a Fluent Emoji Flat icon.</summary>
    private static Sample F(int id, string name, int category, string icon, params string[] tags) =>
        new(id, name, category, new EmojiArt(icon, DetailedPieces, "fluent")) { Tags = tags };

    /// <summary>A detailed mosaic.</summary>
    private static Sample D(int id, string name, int category, string icon, params string[] tags) =>
        new(id, name, category, new EmojiArt(icon, DetailedPieces)) { Tags = tags };

    /// <summary>
    /// The picture sets, each with its pictures in part order (the content server ships the same list in its
    /// "picture-sets.json"). Parts of one set are pictures of one size, so the joined picture has no scaled part.
    /// </summary>
    public static IReadOnlyList<SampleSet> Sets { get; } = new SampleSet[]
    {
        new(1, new[] { 1009, 1010, 1011, 1012 }),
        new(2, new[] { 1093, 1094 }),
    };

    /// <summary>
    /// Must stay below Sets. Static initialisers run in the order they are written, and
    /// BuildPictures loops over Sets; placed above it, this would find Sets still null and the
    /// whole type would fail to initialise. The list is built once and shared by all readers.
    /// </summary>
    public static IReadOnlyList<Sample> Pictures { get; } = BuildPictures();

    /// <summary>
    /// Works in three passes: write the list, add set tags to the set parts, then spread ranks and
    /// countries. The later passes put a "with" copy back at the same index, so the order of the
    /// list is never disturbed and facts set earlier are kept unless the pass names them.
    /// </summary>
    private static List<Sample> BuildPictures()
    {
        // The order matters and is not id order: the last pass works from the index, and the daily
        // and weekly choices step through the candidates in this order. An entry inserted in the
        // middle therefore shifts the ranks and countries of the pictures after it, while one
        // added at the end leaves them alone. Each id must be used once, since lookups by id take
        // the first match. A window with Dawn set takes its colours from DawnColour, which is why
        // its palette size can be 0.
        var list = new List<Sample>
        {
            Simple(1001, "Sleepy Cat", Animal, "cat", "animal", "cat", "firstday") with { Album = 101 },
            Simple(1002, "Sunflower", Flower, "sunflower", "flower", "summer", "firstday") with { Album = 101 },
            new(1003, "Mandala Star", Mandala, new MandalaArt(2048, new[] { 8, 12, 16, 24, 32, 40, 48, 56, 64, 72, 80, 96, 112, 128 }, true, 0))
                { Tags = new[] { "mandala", "pattern", "large" } },
            E(1004, "Mountain Lake", Landscape, "national-park", "landscape", "lake"),
            Simple(1005, "The Painter", People, "woman-artist", "people", "art"),
            E(1006, "Cupcake", Food, "cupcake", "food", "sweet") with { IsRv = 1, Album = 108 },
            D(1007, "Parrot", Bird, "parrot", "bird", "tropical"),
            Simple(1008, "Lantern Festival", Festival, "red-paper-lantern", "festival", "lantern") with { UnlockType = UnlockLevel, UnlockCondition = "3" },
            E(1009, "Garden Puzzle 1", Jigsaw, "tulip", "garden") with { Label = LabelJigsaw, Album = 102 },
            E(1010, "Garden Puzzle 2", Jigsaw, "rose", "garden") with { Label = LabelJigsaw, Album = 102 },
            E(1011, "Garden Puzzle 3", Jigsaw, "blossom", "garden") with { Label = LabelJigsaw, Album = 102 },
            E(1012, "Garden Puzzle 4", Jigsaw, "hibiscus", "garden") with { Label = LabelJigsaw, Album = 102 },
            Simple(1013, "Happy Dog", Animal, "dog-face", "animal", "dog", "firstday") with { Album = 101 },
            Simple(1014, "Poodle", Animal, "poodle", "animal", "dog", "firstday") with { Album = 101 },

            // animals
            E(1015, "The Fox Sets Out", Animal, "fox", "animal", "story") with
            {
                Label = LabelStory, Album = 104,
                Content = "Chapter 1. One bright morning the little fox left the den to see what lay beyond the hill.",
            },
            D(1016, "Lion", Animal, "lion", "animal", "wild"),
            D(1017, "Tiger", Animal, "tiger-face", "animal", "wild"),
            E(1018, "Panda", Animal, "panda", "animal", "cute"),
            E(1019, "Koala", Animal, "koala", "animal", "cute"),
            D(1020, "Sea Turtle", Animal, "turtle", "animal", "ocean") with { Album = 107 },
            D(1021, "Elephant", Animal, "elephant", "animal", "wild"),
            D(1022, "Unicorn", Animal, "unicorn", "animal", "magic") with { IsVip = 1, Album = 109 },
            E(1023, "Octopus", Animal, "octopus", "animal", "ocean") with { Album = 107 },
            E(1024, "Butterfly", Animal, "butterfly", "animal", "spring") with { Album = 103 },
            E(1025, "Whale", Animal, "whale", "animal", "ocean") with { Album = 107 },

            // people
            E(1026, "Astronaut", People, "astronaut", "people", "space"),
            E(1027, "Superhero", People, "superhero", "people", "hero"),
            D(1028, "Mage", People, "mage", "people", "magic"),
            E(1029, "Fairy", People, "fairy", "people", "magic") with { IsRv = 1 },
            D(1030, "Mermaid", People, "mermaid", "people", "ocean") with { IsVip = 1, Album = 109 },
            D(1031, "Farmer", People, "farmer", "people", "farm"),

            // festivals
            E(1032, "Christmas Tree", Festival, "christmas-tree", "festival", "winter"),
            E(1033, "Pumpkin Lantern", Festival, "jack-o-lantern", "festival", "autumn"),
            E(1034, "Birthday Cake", Festival, "birthday-cake", "festival", "sweet") with { Album = 108 },
            E(1035, "Gift", Festival, "wrapped-gift", "festival", "gift") with { BonusCode = "GIFT" },
            E(1036, "Balloon", Festival, "balloon", "festival", "party") with { Album = 103 },
            E(1037, "Party Popper", Festival, "party-popper", "festival", "party"),

            // flowers
            E(1038, "Cherry Blossom", Flower, "cherry-blossom", "flower", "spring"),
            D(1039, "Bouquet", Flower, "bouquet", "flower", "gift"),
            E(1040, "Rosette", Flower, "rosette", "flower", "garden"),
            E(1041, "Potted Plant", Flower, "potted-plant", "flower", "home"),
            E(1042, "Hyacinth", Flower, "hyacinth", "flower", "spring") with { BonusCode = "SPRING" },
            E(1043, "Mushroom", Flower, "mushroom", "flower", "forest"),

            // children
            E(1044, "Teddy Bear", Child, "teddy-bear", "child", "toy"),
            E(1045, "Kite", Child, "kite", "child", "toy") with { Album = 103 },
            E(1046, "Rocket", Child, "rocket", "child", "space"),
            E(1047, "Yo-yo", Child, "yo-yo", "child", "toy"),
            D(1048, "Carousel Horse", Child, "carousel-horse", "child", "fair"),

            // birds
            E(1049, "The Wise Owl", Bird, "owl", "bird", "story") with
            {
                Label = LabelStory, Album = 104,
                Content = "Chapter 2. In the old oak the fox met an owl, who knew every path of the forest.",
            },
            E(1050, "Penguin", Bird, "penguin", "bird", "winter"),
            E(1051, "Dodo", Bird, "dodo", "bird", "island"),
            E(1052, "Duck", Bird, "duck", "bird", "pond") with { IsVip = 1, Album = 109 },
            D(1053, "Eagle", Bird, "eagle", "bird", "mountain"),
            E(1054, "Rooster", Bird, "rooster", "bird", "farm"),

            // food
            E(1055, "Pizza", Food, "pizza", "food", "dinner") with { Album = 103 },
            E(1056, "Burger", Food, "hamburger", "food", "dinner"),
            E(1057, "Pancakes", Food, "pancakes", "food", "breakfast"),
            E(1058, "Strawberry", Food, "strawberry", "food", "fruit") with { Album = 108 },
            E(1059, "Ice Cream", Food, "soft-ice-cream", "food", "sweet") with { IsRv = 1, Album = 108 },
            E(1060, "Waffle", Food, "waffle", "food", "sweet") with { Album = 108 },
            E(1061, "Pineapple", Food, "pineapple", "food", "fruit"),
            E(1062, "Bento Box", Food, "bento-box", "food", "lunch") with { UnlockType = UnlockDiamonds, UnlockCondition = "60" },

            // landscapes
            E(1063, "Sunrise", Landscape, "sunrise-over-mountains", "landscape", "morning") with { Album = 103 },
            D(1064, "Desert Island", Landscape, "desert-island", "landscape", "summer"),
            E(1065, "Camp by the River", Landscape, "camping", "landscape", "story") with
            {
                Label = LabelStory, Album = 104,
                Content = "Chapter 3. The owl led the fox to a camp by the river, where travellers shared their stories.",
            },
            E(1066, "Volcano", Landscape, "volcano", "landscape", "mountain"),
            D(1067, "Pagoda", Landscape, "pagoda", "landscape", "temple"),
            D(1068, "Castle", Landscape, "castle", "landscape", "fairy tale") with { IsVip = 1, Album = 109 },
            E(1069, "Beach Day", Landscape, "beach-with-umbrella", "landscape", "summer"),

            // creative
            E(1070, "Palette", Creative, "artist-palette", "creative", "art"),
            E(1071, "Crystal Ball", Creative, "crystal-ball", "creative", "magic") with { IsRv = 1 },
            D(1072, "Ferris Wheel", Creative, "ferris-wheel", "creative", "fair"),
            E(1073, "Circus Tent", Creative, "circus-tent", "creative", "fair"),

            // others
            E(1074, "Car", Others, "automobile", "others", "travel"),
            E(1075, "Sailboat", Others, "sailboat", "others", "ocean") with { Album = 107 },
            D(1076, "Steam Train", Others, "locomotive", "others", "travel"),
            E(1077, "Helicopter", Others, "helicopter", "others", "travel") with { Label = LabelNew },
            E(1078, "Bowling", Others, "bowling", "others", "sport") with { Label = LabelNew },
            E(1079, "Violin", Others, "violin", "others", "music") with { Label = LabelNew, UnlockType = UnlockDiamonds, UnlockCondition = "120" },

            // unlocked by level
            E(1080, "Dolphin", Level, "dolphin", "level", "ocean") with { UnlockType = UnlockLevel, UnlockCondition = "2" },
            E(1081, "Sloth", Level, "sloth", "level", "forest") with { UnlockType = UnlockLevel, UnlockCondition = "4" },
            E(1082, "Monarch Butterfly", Level, "monarch-butterfly", "level", "garden") with { UnlockType = UnlockLevel, UnlockCondition = "6" },
            E(1083, "Hedgehog", Level, "hedgehog", "level", "forest") with { UnlockType = UnlockLevel, UnlockCondition = "8" },
            E(1084, "Little Bug", Level, "bug", "level", "garden") with { UnlockType = UnlockLevel, UnlockCondition = "10" },

            E(1085, "Ladybird", Animal, "lady-beetle", "animal", "garden") with { IsRv = 1 },
            D(1086, "Home Under the Stars", Landscape, "night-with-stars", "landscape", "story") with
            {
                Label = LabelStory, Album = 104,
                Content = "Chapter 4. Under a sky full of stars the fox found the way home, and a friend for every season.",
            },

            // studies, large pictures and the wallpaper
            new(1087, "Pattern Study: Rings", Mandala, new MandalaArt(1024, new[] { 6, 8, 12, 16, 20, 24 }, false, 2))
                { Label = LabelStudy, Album = 105, Tags = new[] { "mandala", "study" } },
            new(1088, "Pattern Study: Petals", Mandala, new MandalaArt(1024, new[] { 6, 10, 14, 18, 24 }, true, 4))
                { Label = LabelStudy, Album = 105, Tags = new[] { "mandala", "study" } },
            new(1090, "Rose Window", Creative, new GlassArt(90, 2048, 2048, 1400, 12, 9f))
                { Tags = new[] { "stained glass", "large" } },
            new(1091, "Cathedral Glass", Creative, new GlassArt(91, 2048, 2048, 2300, 6, 8f))
                { Tags = new[] { "stained glass", "large" } },
            new(1092, "Dawn Window", Landscape, new GlassArt(92, 1152, 2048, 620, 0, 8f, Dawn: true))
                { Label = LabelWallpaper, Album = 106, Tags = new[] { "wallpaper", "stained glass" } },

            // more animals, flowers, food and seasons
            D(1096, "Peacock", Bird, "peacock", "bird", "garden"),
            D(1097, "Flamingo", Bird, "flamingo", "bird", "tropical"),
            E(1098, "Frog", Animal, "frog", "animal", "pond"),
            D(1099, "Giraffe", Animal, "giraffe", "animal", "wild"),
            E(1100, "Cottage Garden", Landscape, "house-with-garden", "landscape", "home"),
            E(1101, "Deer", Animal, "deer", "animal", "forest"),
            E(1102, "Fountain", Others, "fountain", "park", "water"),
            E(1103, "Snail", Animal, "snail", "animal", "garden"),
            D(1104, "Lotus", Flower, "lotus", "flower", "pond"),
            E(1105, "Watermelon", Food, "watermelon", "food", "summer"),
            E(1106, "Cherries", Food, "cherries", "food", "fruit"),
            E(1107, "Doughnut", Food, "doughnut", "food", "sweet"),
            E(1108, "Cactus", Flower, "cactus", "flower", "desert"),
            E(1109, "Snowman", Festival, "snowman", "winter", "season"),
            E(1110, "Maple Leaf", Landscape, "maple-leaf", "autumn", "season"),
            D(1111, "Dragon", Creative, "dragon", "fantasy", "magic"),
            E(1112, "Crown", Creative, "crown", "fantasy", "royal"),
            E(1113, "Rainbow", Landscape, "rainbow", "landscape", "sky"),
            E(1134, "Honeybee", Animal, "honeybee", "animal", "garden"),
            E(1135, "Taco", Food, "taco", "food", "dinner"),
            E(1136, "Genie", People, "genie", "fantasy", "magic"),
            D(1137, "Hippo", Animal, "hippopotamus", "animal", "wild"),

            // Fluent Emoji Flat mosaics (no outlines: lines from the colour borders)
            F(1138, "Night Owl", Bird, "owl", "bird", "night"),
            F(1139, "Spring Bouquet", Flower, "bouquet", "flower", "spring"),
            F(1140, "Hibiscus Flower", Flower, "hibiscus", "flower", "tropical"),
            F(1141, "Forest Deer", Animal, "deer", "animal", "forest"),
            F(1142, "Blue Butterfly", Animal, "butterfly", "animal", "garden"),
            F(1143, "Mountain Sunrise", Landscape, "sunrise-over-mountains", "landscape", "morning"),
            F(1144, "Fairy Castle", Creative, "castle", "fantasy", "castle"),
            F(1145, "Coral Octopus", Animal, "octopus", "animal", "ocean"),
            F(1146, "Reef Fish", Animal, "tropical-fish", "animal", "ocean"),
            F(1147, "Rainbow Unicorn", Creative, "unicorn", "fantasy", "magic"),
            F(1148, "Macaw", Bird, "parrot", "bird", "tropical"),
            F(1149, "Golden Lion", Animal, "lion", "animal", "wild"),

            // landscapes drawn by code
            new(1114, "Mountain Dawn", Landscape, new LandscapeArt(114, 0, 2048, 620)) { Tags = new[] { "landscape", "morning", "large" } },
            new(1115, "Summer Meadow", Landscape, new LandscapeArt(115, 1, 2048, 540)) { Tags = new[] { "landscape", "summer", "large" } },
            new(1116, "Autumn Valley", Landscape, new LandscapeArt(116, 2, 2048, 700)) { Tags = new[] { "landscape", "autumn", "large" } },
            new(1117, "Winter Evening", Landscape, new LandscapeArt(117, 3, 2048, 480)) { Tags = new[] { "landscape", "winter", "large" } },
            new(1118, "Desert Sunset", Landscape, new LandscapeArt(118, 4, 2048, 420)) { Tags = new[] { "landscape", "desert", "large" } },
            new(1119, "Night Hills", Landscape, new LandscapeArt(119, 5, 1024, 260)) { Tags = new[] { "landscape", "night" } },

            // patterns drawn by code
            new(1120, "Hexagon Garden", Others, new PatternArt(120, 0, 2048, 13)) { Tags = new[] { "pattern", "large" } },
            new(1121, "Quilt", Others, new PatternArt(121, 1, 2048, 14)) { Tags = new[] { "pattern", "large" } },
            new(1122, "Fish Scales", Others, new PatternArt(122, 2, 2048, 16)) { Tags = new[] { "pattern", "large" } },
            new(1123, "Rainbow Arches", Others, new PatternArt(123, 3, 1024, 6)) { Tags = new[] { "pattern" } },
            new(1124, "Little Hexagons", Others, new PatternArt(124, 0, 1024, 12)) { Tags = new[] { "pattern" } },
            new(1125, "Patchwork", Others, new PatternArt(125, 1, 1024, 8)) { Tags = new[] { "pattern" } },

            // more mandalas and windows
            new(1126, "Lotus Mandala", Mandala, new MandalaArt(2048, new[] { 8, 16, 16, 24, 32, 32, 48, 64 }, true, 1)) { Tags = new[] { "mandala", "large" } },
            new(1127, "Sun Mandala", Mandala, new MandalaArt(2048, new[] { 12, 24, 24, 36, 48, 60, 72 }, false, 3)) { Tags = new[] { "mandala", "large" } },
            new(1128, "Star Mandala", Mandala, new MandalaArt(2048, new[] { 6, 12, 18, 24, 30, 36, 42, 48, 54 }, true, 5)) { Tags = new[] { "mandala", "large" } },
            new(1129, "Flower Mandala", Mandala, new MandalaArt(1024, new[] { 8, 12, 16, 20, 24, 28 }, true, 7)) { Tags = new[] { "mandala" } },
            new(1130, "Wheel Mandala", Mandala, new MandalaArt(2048, new[] { 10, 20, 30, 40, 50, 60, 70, 80 }, false, 8)) { Tags = new[] { "mandala", "large" } },
            new(1131, "Garden Window", Creative, new GlassArt(131, 2048, 2048, 900, 12, 9f)) { Tags = new[] { "stained glass", "large" } },
            new(1132, "Chapel Window", Creative, new GlassArt(132, 2048, 2048, 700, 9, 9f)) { Tags = new[] { "stained glass", "large" } },
            new(1133, "Tall Dawn Window", Landscape, new GlassArt(133, 1152, 2048, 520, 0, 8f, Dawn: true)) { Label = LabelWallpaper, Album = 106, Tags = new[] { "wallpaper", "stained glass" } },

            // a second picture set, and a jigsaw picture of no set beside it
            E(1093, "Seaside Puzzle 1", Jigsaw, "crab", "seaside") with { Label = LabelJigsaw, Album = 110 },
            E(1094, "Seaside Puzzle 2", Jigsaw, "tropical-fish", "seaside") with { Label = LabelJigsaw, Album = 110 },
            E(1095, "Seaside Puzzle 3", Jigsaw, "spiral-shell", "seaside") with { Label = LabelJigsaw, Album = 110 },
        };

        // each part of a set carries its set tag after its own tags
        foreach (var set in Sets)
            for (var k = 0; k < set.Pictures.Length; k++)
            {
                // Every id in Sets must have an entry in the list. For an unknown id FindIndex
                // gives -1 and the next line throws, which stops the type from initialising, so a
                // mistyped set shows up at once and not as a missing part.
                var at = list.FindIndex(s => s.Id == set.Pictures[k]);
                var part = list[at];
                // The tag's index counts from 0 and follows the order in the set, not the id.
                // Picture 1011 is third of four in set 1, so its tags become "garden",
                // "jigsaw_1_4_2"; picture 1094 gets "seaside", "jigsaw_2_2_1". Adding a part to a
                // set changes the count in the tags of all its parts. ToArray builds a new array,
                // leaving the earlier one untouched.
                list[at] = part with { Tags = part.Tags.Append(set.Tag(k)).ToArray() };
            }

        // rank lists and country lists: a spread over the pictures that are not set parts
        string[] countries = { "US", "GB", "DE", "FR", "JP", "BR" };
        // An index loop is needed twice over: the index decides the values, and replacing an
        // element during a foreach over a List makes the next step throw. The result depends on
        // nothing random, so every build gives the same spread.
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            // Goes by the label and not by Sets, so picture 1095, a puzzle picture that belongs to
            // no set, is passed over too. Skipped pictures still use up an index: 1009 to 1012
            // hold 8 to 11, and 1013 carries on at 12. They keep the empty Ranks and Countries.
            if (s.Label == LabelJigsaw) continue;
            var ranks = new List<int>();
            // The four tests are independent, so a picture may be in several rank lists or in
            // none, and the numbers come out in rising order. Index 57 (picture 1058) passes all
            // of them: 57 % 3 = 0, 57 % 4 = 1, 57 % 5 = 2 and 57 % 6 = 3, giving 1, 2, 3, 4. Index
            // 4 (picture 1005) passes none, so its manifest entry has no "ranks".
            if (i % 3 == 0) ranks.Add(1);
            if (i % 4 == 1) ranks.Add(2);
            if (i % 5 == 2) ranks.Add(3);
            // A remainder of 3 by 6 means the index also divides by 3, so rank 4 always comes
            // together with rank 1: index 3 (picture 1004) gets 1 and 4.
            if (i % 6 == 3) ranks.Add(4);
            var c = new List<string>();
            // Every seventh index takes the next country in turn. The division is done before the
            // remainder: index 7 gives 1, "GB"; index 35 gives 5, "BR"; index 42 gives 6 % 6 = 0
            // and starts again at "US".
            if (i % 7 == 0) c.Add(countries[i / 7 % countries.Length]);
            // A second, slower round that starts three countries further on: index 4 gives 0 + 3,
            // "FR", and index 37 gives (3 + 3) % 6 = 0, "US". Index 70 meets both rules and gets
            // "JP" from the first and "FR" from this one. With six countries the two rules never
            // choose the same one for a picture; check this again if the array or the offset
            // changes.
            if (i % 11 == 4) c.Add(countries[(i / 11 + 3) % countries.Length]);
            // Both properties are replaced even when the new lists are empty, so ranks or
            // countries written by hand in the list above would be lost here. The tags, including
            // any set tag, are carried over.
            list[i] = s with { Ranks = ranks.ToArray(), Countries = c.ToArray() };
        }
        // Pictures that SampleContent.Build joins on from AddedPictures come after this list and
        // do not pass through the spread above.
        return list;
    }

    /// <summary>
    /// The order of ids is kept in the manifest, and the cover and header show the first four of
    /// them that were made, so put the best pictures first. An id that was not made is left out of
    /// the images but still listed in the manifest. SampleContent also names albums directly, by id
    /// in the discover rows and by Name in the banners ("Ocean", "FoxJourney"), so a change to
    /// either must be repeated there.
    /// </summary>
    public static IReadOnlyList<SampleAlbum> Albums { get; } = new[]
    {
        new SampleAlbum(101, "Firstday", "Welcome", 1, "Your first pictures", new[] { 1001, 1002, 1013, 1014 }),
        new SampleAlbum(102, "Garden", "Garden Puzzle", 3, "A picture in four parts", new[] { 1009, 1010, 1011, 1012 }),
        new SampleAlbum(103, "Dailyupdate", "New Every Day", 1, "Fresh pictures", new[] { 1024, 1036, 1045, 1055, 1063 }),
        new SampleAlbum(104, "FoxJourney", "The Fox's Journey", 4, "A story in four chapters", new[] { 1015, 1049, 1065, 1086 }),
        new SampleAlbum(105, "PatternStudy", "Pattern Study", 5, "Practise with rings and petals", new[] { 1087, 1088 }),
        new SampleAlbum(106, "Wallpapers", "Wallpapers", 2, "Pictures for your phone", new[] { 1092, 1133 }),
        new SampleAlbum(107, "Ocean", "Ocean Friends", 1, "Life by the sea", new[] { 1020, 1023, 1025, 1075, 1080 }),
        new SampleAlbum(108, "Sweets", "Sweet Treats", 1, "Cakes, fruit and ice cream", new[] { 1006, 1034, 1058, 1059, 1060 }),
        new SampleAlbum(109, "VipGallery", "VIP Gallery", 1, "For members", new[] { 1022, 1030, 1052, 1068 }, IsVip: 1),
        new SampleAlbum(110, "Seaside", "Seaside Puzzle", 3, "A picture in two parts, and a shell", new[] { 1093, 1094, 1095 }),
    };
}
