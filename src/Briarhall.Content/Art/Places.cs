/*
 * Turns a picture's name into a place and an hour, so that a scene can be chosen for any string.
 * PlaceOf and HourOf search the lower-cased name for known English and Korean words and return
 * null when none occurs. Resolve calls both and fills the gaps from a hash of the name, or with
 * daytime when only the place is known. The order of the word table is part of the logic, since
 * the first hit wins.
 */
namespace Briarhall.Content.Art;

/// <summary>
/// Resolve picks from these members by position when a name holds no place word, so adding,
/// removing or reordering one changes the place such names get.
/// </summary>
internal enum Place
{
    Hall,
    Library,
    Study,
    Bedroom,
    Kitchen,
    Ballroom,
    Corridor,
    Dining,
    Parlour,
    MusicRoom,
    Garden,
    RoseGarden,
    Terrace,
    Gate,
    Greenhouse,
    Manor,
    Lake,
    Forest,
    Maze,
    MaidRoom,
}

/// <summary>Reads the place and the hour out of a picture's name.</summary>
internal static class Places
{
    // Longer words first so "ballroom" is not read as "room" nor "greenhouse" as "house".
    private static readonly (string Word, Place Place)[] Words =
    [
        ("greenhouse", Place.Greenhouse), ("conservatory", Place.Greenhouse), ("glasshouse", Place.Greenhouse), ("온실", Place.Greenhouse),
        ("rose_garden", Place.RoseGarden), ("rosegarden", Place.RoseGarden), ("장미", Place.RoseGarden), ("rose", Place.RoseGarden),
        ("ballroom", Place.Ballroom), ("dance", Place.Ballroom), ("무도회", Place.Ballroom), ("ball", Place.Ballroom),
        ("bedroom", Place.Bedroom), ("bedchamber", Place.Bedroom), ("침실", Place.Bedroom),
        ("hallway", Place.Corridor), ("corridor", Place.Corridor), ("passage", Place.Corridor), ("gallery", Place.Corridor), ("복도", Place.Corridor),
        ("library", Place.Library), ("books", Place.Library), ("도서관", Place.Library), ("서고", Place.Library),
        ("study", Place.Study), ("office", Place.Study), ("서재", Place.Study), ("desk", Place.Study),
        ("kitchen", Place.Kitchen), ("pantry", Place.Kitchen), ("부엌", Place.Kitchen), ("주방", Place.Kitchen),
        ("dining", Place.Dining), ("banquet", Place.Dining), ("식당", Place.Dining), ("tea", Place.Dining),
        ("music", Place.MusicRoom), ("piano", Place.MusicRoom), ("음악", Place.MusicRoom),
        ("parlour", Place.Parlour), ("parlor", Place.Parlour), ("drawing", Place.Parlour), ("salon", Place.Parlour), ("sitting", Place.Parlour), ("응접", Place.Parlour), ("거실", Place.Parlour), ("fireplace", Place.Parlour),
        ("terrace", Place.Terrace), ("balcony", Place.Terrace), ("veranda", Place.Terrace), ("테라스", Place.Terrace), ("발코니", Place.Terrace),
        ("gate", Place.Gate), ("drive", Place.Gate), ("정문", Place.Gate), ("대문", Place.Gate),
        ("garden", Place.Garden), ("lawn", Place.Garden), ("정원", Place.Garden), ("fountain", Place.Garden), ("분수", Place.Garden),
        ("maze", Place.Maze), ("hedge", Place.Maze), ("labyrinth", Place.Maze), ("미로", Place.Maze),
        ("lake", Place.Lake), ("pond", Place.Lake), ("river", Place.Lake), ("호수", Place.Lake), ("연못", Place.Lake),
        ("forest", Place.Forest), ("wood", Place.Forest), ("grove", Place.Forest), ("path", Place.Forest), ("숲", Place.Forest),
        ("manor", Place.Manor), ("mansion", Place.Manor), ("house", Place.Manor), ("exterior", Place.Manor), ("front", Place.Manor), ("저택", Place.Manor), ("outside", Place.Manor),
        ("entrance", Place.Hall), ("lobby", Place.Hall), ("foyer", Place.Hall), ("stair", Place.Hall), ("현관", Place.Hall), ("hall", Place.Hall), ("홀", Place.Hall),
        ("maid", Place.MaidRoom), ("servant", Place.MaidRoom), ("메이드", Place.MaidRoom), ("하녀", Place.MaidRoom),
        ("room", Place.Bedroom), ("방", Place.Bedroom),
    ];

    /// <summary>
    /// Table order decides, not where the word stands in the name: "hallway_night" meets "hallway"
    /// before "hall" and gives Corridor, and "music_room" meets "music" before "room". A word also
    /// counts inside a longer one. An empty name gives null.
    /// </summary>
    public static Place? PlaceOf(string name)
    {
        var lower = name.ToLowerInvariant();
        foreach (var (word, place) in Words)
        {
            if (lower.Contains(word, StringComparison.Ordinal))
            {
                return place;
            }
        }

        return null;
    }

    /// <summary>
    /// Night words are tested before dusk words, and those before day words, so "moonlit_evening"
    /// is Night. Dawn counts as Dusk.
    /// </summary>
    public static Hour? HourOf(string name)
    {
        var lower = name.ToLowerInvariant();
        if (Has(lower, "night", "midnight", "moon", "dark", "밤", "심야", "달밤"))
        {
            return Hour.Night;
        }

        if (Has(lower, "dusk", "evening", "sunset", "twilight", "dawn", "저녁", "노을", "황혼", "새벽"))
        {
            return Hour.Dusk;
        }

        if (Has(lower, "day", "morning", "noon", "afternoon", "낮", "아침", "오후"))
        {
            return Hour.Day;
        }

        return null;
    }

    /// <summary>The place and hour for any name: by its words when it has them, else by its hash.</summary>
    public static (Place Place, Hour Hour) Resolve(string name)
    {
        var hash = Rng.Hash(name);
        var place = PlaceOf(name);
        var hour = HourOf(name);
        var places = Enum.GetValues<Place>();
        // A place word without an hour word means Day, so "garden" is the garden by day. With
        // neither, the place is the hash modulo the 20 places and the hour is the shifted hash
        // modulo 3. A lone hour word is kept and the place is hashed.
        return (place ?? places[(int)(hash % (ulong)places.Length)], hour ?? (place is null ? (Hour)((hash >> 16) % 3) : Hour.Day));
    }

    /// <summary>
    /// A place missing from this list counts as indoors, as Greenhouse does, so a new outdoor place
    /// has to be added here too.
    /// </summary>
    public static bool IsOutdoor(Place p) => p is Place.Garden or Place.RoseGarden or Place.Terrace or Place.Gate or Place.Manor or Place.Lake or Place.Forest or Place.Maze;

    /// <summary>
    /// The match is ordinal, so callers lower-case the text first and pass their words in lower
    /// case.
    /// </summary>
    private static bool Has(string s, params string[] words) => words.Any(w => s.Contains(w, StringComparison.Ordinal));
}
