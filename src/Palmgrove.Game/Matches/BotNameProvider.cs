/*
 * Hands out bot names from two lists, one picked at random and one read in order by running
 * number. Both lists live in one holder object that is looked up through the world state at every
 * access, so no static field here changes at run time; the static arrays only serve as the source
 * for the copies. The two getters return the live lists, not copies, so whatever a caller adds or
 * removes shows up in later picks. Both lookups cope with an emptied list by building a numbered
 * name instead of failing. No method has to be called before another, since reading a list is
 * enough to bring the holder into being.
 */
namespace Palmgrove.Game.Matches;

/// <summary>
/// The display names of bots: nicknames for random picks, and the five names of a player's first race, which
/// come in order. Each device has its own lists, made from the built-in ones on first use.
/// </summary>
public static class BotNameProvider
{
    /// <summary>
    /// Lower bound of the number after "Bot_", inclusive, so the number has four digits.
    /// </summary>
    const int FallbackNumberMin = 1000;
    /// <summary>
    /// Upper bound passed to the integer Random.Range, which excludes it: the largest number drawn
    /// is 9998.
    /// </summary>
    const int FallbackNumberMax = 9999;

    // Two nicknames appear twice on purpose, so they come up twice as often.
    static readonly string[] BuiltInBotNames =
    [
        "inés_zeta", "Lara", "LunaGamer", "Taco695", "Thiago16", "Iván", "Alba88", "irene_ninja", "Pirata4",
        "Coco845", "Carla60", "TruenoHD", "Julia91", "Volcán586", "Kiwi387", "Falcon548", "Gato703", "Palm873",
        "Inés90", "lara_lobo", "ChispaQueen", "Daniela15", "irene_salsa", "PalmPalm", "Mística744", "Carla67",
        "AstroAce", "Viper255", "TruenoZz", "Martín71", "RayoTop", "Mística804", "Quad751", "Abril80", "Viper880",
        "NeoPuma", "Daniela10", "Blaze505", "Abril", "Storm_yt", "Nova760", "Maite", "Daniela", "Cometa_07",
        "SalsaTop", "Rubén", "Iván13", "MangoShadow", "Adrián22", "Rocket940", "Thiago", "Óscar", "olivia_kiwi",
        "Turbo424", "dani_surf", "Coco_07", "Chispa556", "Tigre903", "Alba66", "Trueno446", "Adrián55", "OrcaTop",
        "Shadow109", "DragonGamer", "julia_duke", "Olivia68", "Nova831", "Quad_07", "diego_puma", "Pixel33",
        "KiwiNova", "Bruno", "Shadow742", "PumaXD", "Zeta888", "Martín", "Iker", "diego_shadow", "Astro_yt", "Jet839",
        "MaxGamer", "MísticaXD", "Javier51", "NeoSalsa", "Kiwi912", "Pirata410", "Julia", "FénixTop", "Nico38",
        "Orca548", "Emma", "óscar_pirata", "Kevin16", "Shadow174", "Álvaro39", "QuadStorm", "KiwiChispa", "Blaze32",
        "Puma_x", "Neo137", "Nitro486", "Thiago19", "Max_07", "Lobo819", "Ainhoa69", "Zoe10", "BravoGamer", "Diego74",
        "jana_shadow", "Emma40", "AstroNeo", "AceGamer", "Surf171", "Maite96", "PumaNeo", "Julia62", "Mango705",
        "Carla", "Duke43", "PalmTaco", "martín_bravo", "PixelHD", "TruenoVolcán", "Zeta_gg", "Fénix494", "Alba",
        "MísticaHD", "elena_wave", "Falcon123", "olivia_zeta", "Ainhoa25", "Thiago9", "Irene", "PirataSurf", "Dani",
        "Astro257", "Falcon458", "Samu7", "Orca935", "Fénix942", "Rocket773", "Dragon401", "emma_mango", "ToroGamer",
        "Nova456", "sofía_sol", "CometaAce", "sofía_trueno", "olivia_surf", "TurboGamer", "Carla60", "Fénix18",
        "PixelZz", "Tomás29", "PirataViper", "javier_astro", "Cobra480", "Nova945", "Martín74", "Olivia79", "Lobo199",
        "Trueno_pro", "Palm_x", "emma_max", "Coco433", "Mango116", "QuadMaster", "Elena", "Neo754", "Rex161",
        "Elena43", "Raúl15", "Cometa674", "Nerea", "Raúl43", "Mística22", "samu_neo", "Carla22", "Olivia66",
        "lara_falcon", "Rocket376", "Volcán_x", "Viper_x", "Raúl69", "FlashTop", "Gael", "zoe_zeta", "Coco453",
        "Zoe95", "Orca461", "alba_astro", "Rocket290", "Shadow474", "GhostPirata", "SolQueen", "Nico25", "GatoKing",
        "Wave735", "Zoe", "Surf155", "Cobra_yt", "Rex301", "Vega17", "Nova840", "FlashQueen", "GhostFénix", "Quad341",
        "Storm823", "Duke319", "Alba12", "Duke346", "Samu", "OrcaKing", "Chispa236", "Samu21", "KiwiMaster", "Taco75",
        "Taco883", "Noa63", "Bruno87", "Palm124", "Kiwi824", "daniela_max", "DriftFlash", "Rayo693", "Gael17",
        "Raúl44", "camila_drift", "Lobo562", "Pixel354", "camila_rex", "LoboMango", "MísticaNinja", "Mística_x",
        "iván_astro", "Max176", "Astro946", "Neo631", "Camila55", "sofía_storm", "Orca27", "Thiago3", "FlashVolcán",
        "Diego1", "Storm952", "javier_dragon", "DriftMaster", "Chispa299", "SolXD", "Volcán567", "jana_jet", "Puma59",
        "Cometa557", "Kevin", "Luna382", "Rex559", "Marco", "AstroMaster", "Quad_pro", "Camila", "Pablo96",
        "javier_tigre", "Pirata317", "Rayo42", "Pixel302", "iker_max", "PumaKing", "Astro_pro", "Nitro916",
        "raúl_fénix", "javier_taco", "Nitro832", "Jana91", "Iván45", "GatoMaster", "Inés", "Nova150", "Puma_pro",
        "Luna964", "inés_pixel", "Ghost199", "Cometa328", "Fénix748", "RexWave", "LunaCometa", "DragonTrueno",
        "Drift2", "Salsa110", "ShadowMaster", "ZetaBoss", "Flash237", "pablo_mística", "DukeAce", "Max751",
        "CobraQuad", "Pirata423", "SurfQueen", "diego_trueno", "CometaStorm", "ToroZz", "Bravo762", "jana_max",
        "NinjaHD", "PirataQueen", "PirataShadow", "LoboHD", "Gael11", "Turbo721", "Shadow334", "SolNeo", "StormQueen",
        "óscar_storm", "Lara39", "Lobo921", "noa_cometa", "PixelTaco", "Adrián66", "Ainhoa24", "Wave637", "Alba46",
        "Cobra_yt", "Storm208", "Ainhoa96", "Salsa406", "Camila79", "Kiwi781", "daniela_pixel", "Duke_yt",
        "TruenoMaster", "nerea_puma", "Gato_07", "CocoBoss", "Ghost_pro", "NovaRayo", "óscar_jet", "Maite44",
        "Pirata496", "vega_lobo", "Dani44", "tomás_palm", "daniela_shadow", "Neo_x", "Ninja659", "Álvaro24",
        "Mango219", "Volcán311", "Nico87", "Diego81", "Abril76", "Abril71", "Tomás95", "carla_ninja", "FénixDrift",
        "sofía_ace", "Blaze15", "Dragon309", "alba_blaze", "Cobra450", "Gato211", "Neo_07", "Martín72", "Olivia67",
        "Martín8", "Ainhoa56", "Viper_pro", "Gael16", "Dragon533", "Sol998", "Ghost_yt", "Fénix138", "nerea_surf",
        "LunaMango", "Taco_07", "abril_rex", "Turbo941", "Ace464", "Diego", "NinjaZeta", "Puma_gg", "Max_x",
        "SalsaDragon", "Coco228", "Álvaro", "Falcon_x", "Ghost240", "Gael27", "FénixBlaze", "irene_orca", "Wave448",
        "Gato851", "Storm628", "Volcán58", "Puma807", "Viper193", "Cometa820", "Jet_yt", "camila_rocket", "Raúl4",
        "Álvaro95", "jana_salsa",
    ];

    /// <summary>
    /// The order matters here: a bot's running number selects its position, so moving a name gives
    /// it to a different bot.
    /// </summary>
    static readonly string[] BuiltInFirstTimeBotNames = ["Mateo", "Lucía", "Hugo", "Valentina", "Leo"];

    /// <summary>
    /// Holds the two lists together as one state type, so a single lookup key in the world state
    /// covers both. It needs a constructor without arguments, because the lookup passes none.
    /// </summary>
    sealed class Lists
    {
        /// <summary>
        /// Copies the array into a new list. Wrapping or sharing the array would let a name added
        /// on one device reach the others. Entries that occur twice stay twice, as a list does not
        /// remove duplicates.
        /// </summary>
        public readonly List<string> BotNames = new(BuiltInBotNames);
        public readonly List<string> FirstTimeBotNames = new(BuiltInFirstTimeBotNames);
    }

    /// <summary>
    /// Evaluated on each access instead of being cached in a static field, which would tie the
    /// class to the first world that asked.
    /// </summary>
    static Lists Current => WorldState.Of<Lists>();

    /// <summary>This device's nicknames for random picks, in their fixed order.</summary>
    public static List<string> botNames => Current.BotNames;

    /// <summary>This device's names for the bots of a first race, in order.</summary>
    public static List<string> firstTimeBotNames => Current.FirstTimeBotNames;

    /// <summary>A nickname at a uniform random index (the World's random source); "Bot_" and a number when there are none.</summary>
    public static string GetRandomName()
    {
        // Taken once, so the count and the index below refer to the same list.
        var names = botNames;
        // The upper bound is exclusive, so Count itself is never used as an index. The pick does
        // not remove the name, so two bots can get the same one.
        return names.Count > 0
            ? names[Random.Range(0, names.Count)]
            : "Bot_" + Random.Range(FallbackNumberMin, FallbackNumberMax).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The first-race name of the bot with running number <paramref name="index"/> (0, 1, 2, …), wrapping round.</summary>
    public static string GetFirstTimeNameByIndex(int index)
    {
        var names = firstTimeBotNames;
        // Must come before the remainder below, which would divide by zero on an empty list.
        if (names.Count == 0)
        {
            // The index is used unwrapped here, so different bots still get different names. The
            // invariant culture keeps the digits and a minus sign the same under every device
            // language.
            return "FirstTimeBot_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // With the five built-in names, index 7 gives slot 2, "Hugo". In C# the remainder takes
        // the sign of the index, so -1 gives -1, not 4.
        var slot = index % names.Count;
        // Adding the count once is enough, as a negative remainder is always greater than -Count:
        // -1 becomes 4, "Leo".
        return names[slot < 0 ? slot + names.Count : slot];
    }

    /// <summary>Adds <paramref name="newName"/> to the random picks unless it is there already.</summary>
    public static void AddName(string newName)
    {
        // The comparison is exact, so "lara" counts as new beside "Lara". It stops a repeated call
        // from raising a name's odds, but leaves duplicates already in the list alone.
        if (!botNames.Contains(newName))
        {
            // Appends at the end, so existing positions do not shift; the next random pick already
            // includes the name.
            botNames.Add(newName);
        }
    }
}
