/*
 * Holds the fixed name data that ChapterTable.Build joins with the star chart. Build first walks
 * All to require a figure for each abbreviation, then uses Find to spot chart figures that belong
 * to no constellation, and takes its row order from ChapterOrder, where row c uses entry c - 1.
 * The data is built once, when the class is first used, and ChapterOrder makes a new sorted list
 * on each call.
 */
namespace GravityLanes.App.Tools.Constellations;

/// <summary>One IAU constellation: its 3-letter abbreviation, Latin name and a short English meaning.</summary>
public sealed record ConstellationName(string Abbreviation, string LatinName, string Meaning);

/// <summary>The 88 IAU constellations, keyed by the abbreviations the star-chart data uses.</summary>
public static class ConstellationNames
{
    /// <summary>
    /// The order of entries here does not set the chapter order, since ChapterOrder sorts by Latin
    /// name. Changing a Latin name can therefore move chapters: Antlia must stay at index 0 of that
    /// order and Canes Venatici at index 11, or Build throws. The count must match
    /// ChapterTable.ChapterCount, as Build reads 87 entries besides Andromeda. Latin names and
    /// meanings go into the table as they stand, so none may hold '|', which separates the fields
    /// there.
    /// </summary>
    public static readonly IReadOnlyList<ConstellationName> All = new ConstellationName[]
    {
        new("And", "Andromeda", "Princess of Ethiopia"),
        new("Ant", "Antlia", "Air pump"),
        new("Aps", "Apus", "Bird of paradise"),
        new("Aqr", "Aquarius", "Water bearer"),
        new("Aql", "Aquila", "Eagle"),
        new("Ara", "Ara", "Altar"),
        new("Ari", "Aries", "Ram"),
        new("Aur", "Auriga", "Charioteer"),
        new("Boo", "Bootes", "Herdsman"),
        new("Cae", "Caelum", "Chisel"),
        new("Cam", "Camelopardalis", "Giraffe"),
        new("Cnc", "Cancer", "Crab"),
        new("CVn", "Canes Venatici", "Hunting dogs"),
        new("CMa", "Canis Major", "Great dog"),
        new("CMi", "Canis Minor", "Lesser dog"),
        new("Cap", "Capricornus", "Sea goat"),
        new("Car", "Carina", "Keel"),
        new("Cas", "Cassiopeia", "Queen of Ethiopia"),
        new("Cen", "Centaurus", "Centaur"),
        new("Cep", "Cepheus", "King of Ethiopia"),
        new("Cet", "Cetus", "Sea monster"),
        new("Cha", "Chamaeleon", "Chameleon"),
        new("Cir", "Circinus", "Compass"),
        new("Col", "Columba", "Dove"),
        new("Com", "Coma Berenices", "Berenice's hair"),
        new("CrA", "Corona Australis", "Southern crown"),
        new("CrB", "Corona Borealis", "Northern crown"),
        new("Crv", "Corvus", "Crow"),
        new("Crt", "Crater", "Cup"),
        new("Cru", "Crux", "Southern cross"),
        new("Cyg", "Cygnus", "Swan"),
        new("Del", "Delphinus", "Dolphin"),
        new("Dor", "Dorado", "Swordfish"),
        new("Dra", "Draco", "Dragon"),
        new("Equ", "Equuleus", "Little horse"),
        new("Eri", "Eridanus", "River"),
        new("For", "Fornax", "Furnace"),
        new("Gem", "Gemini", "Twins"),
        new("Gru", "Grus", "Crane"),
        new("Her", "Hercules", "Hero"),
        new("Hor", "Horologium", "Pendulum clock"),
        new("Hya", "Hydra", "Water snake"),
        new("Hyi", "Hydrus", "Little water snake"),
        new("Ind", "Indus", "Indian"),
        new("Lac", "Lacerta", "Lizard"),
        new("Leo", "Leo", "Lion"),
        new("LMi", "Leo Minor", "Lesser lion"),
        new("Lep", "Lepus", "Hare"),
        new("Lib", "Libra", "Scales"),
        new("Lup", "Lupus", "Wolf"),
        new("Lyn", "Lynx", "Lynx"),
        new("Lyr", "Lyra", "Lyre"),
        new("Men", "Mensa", "Table mountain"),
        new("Mic", "Microscopium", "Microscope"),
        new("Mon", "Monoceros", "Unicorn"),
        new("Mus", "Musca", "Fly"),
        new("Nor", "Norma", "Carpenter's square"),
        new("Oct", "Octans", "Octant"),
        new("Oph", "Ophiuchus", "Serpent bearer"),
        new("Ori", "Orion", "Hunter"),
        new("Pav", "Pavo", "Peacock"),
        new("Peg", "Pegasus", "Winged horse"),
        new("Per", "Perseus", "Slayer of Medusa"),
        new("Phe", "Phoenix", "Firebird"),
        new("Pic", "Pictor", "Painter's easel"),
        new("Psc", "Pisces", "Fishes"),
        new("PsA", "Piscis Austrinus", "Southern fish"),
        new("Pup", "Puppis", "Stern"),
        new("Pyx", "Pyxis", "Mariner's compass"),
        new("Ret", "Reticulum", "Net"),
        new("Sge", "Sagitta", "Arrow"),
        new("Sgr", "Sagittarius", "Archer"),
        new("Sco", "Scorpius", "Scorpion"),
        new("Scl", "Sculptor", "Sculptor's workshop"),
        new("Sct", "Scutum", "Shield"),
        new("Ser", "Serpens", "Serpent"),
        new("Sex", "Sextans", "Sextant"),
        new("Tau", "Taurus", "Bull"),
        new("Tel", "Telescopium", "Telescope"),
        new("Tri", "Triangulum", "Triangle"),
        new("TrA", "Triangulum Australe", "Southern triangle"),
        new("Tuc", "Tucana", "Toucan"),
        new("UMa", "Ursa Major", "Great bear"),
        new("UMi", "Ursa Minor", "Little bear"),
        new("Vel", "Vela", "Sails"),
        new("Vir", "Virgo", "Maiden"),
        new("Vol", "Volans", "Flying fish"),
        new("Vul", "Vulpecula", "Little fox"),
    };

    /// <summary>
    /// Must stay below All: static fields are initialised in the order they are written, so above
    /// it All would still be null. A repeated abbreviation makes ToDictionary throw, and the class
    /// then fails on first use. Matching is case-sensitive, so "CVn" is found but "CVN" is not.
    /// </summary>
    private static readonly Dictionary<string, ConstellationName> ByAbbreviation =
        All.ToDictionary(c => c.Abbreviation, StringComparer.Ordinal);

    /// <summary>
    /// Gives null for an unknown abbreviation instead of throwing; Build relies on that to note and
    /// ignore extra figures in the chart. A null argument still throws, from the dictionary lookup.
    /// Build also looks up "And" without a null check to get chapter 1's meaning, so that entry
    /// must remain.
    /// </summary>
    public static ConstellationName? Find(string abbreviation) =>
        ByAbbreviation.TryGetValue(abbreviation, out var c) ? c : null;

    /// <summary>Every constellation but Andromeda (chapter 1), in the order of chapters 2 to 88: alphabetical by Latin name.</summary>
    public static IReadOnlyList<ConstellationName> ChapterOrder() =>
        All.Where(c => c.Abbreviation != "And").OrderBy(c => c.LatinName, StringComparer.Ordinal).ToList();
}
