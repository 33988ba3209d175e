using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using GravityLanes.Game.flow;

namespace GravityLanes.App.Tools.Harness;

/// <summary>
/// What play-script's <c>state</c> prints: one line of JSON, its fields in this order. The game writes it and
/// the tests and tools read it back through this record.
/// </summary>
public sealed record ScriptState
{
    [JsonPropertyName("level")] public required int Level { get; init; }
    [JsonPropertyName("container")] public required string Container { get; init; }
    [JsonPropertyName("movesleft")] public required int MovesLeft { get; init; }
    [JsonPropertyName("moves")] public required string Moves { get; init; }
    [JsonPropertyName("lastmove")] public required bool LastMove { get; init; }
    [JsonPropertyName("finished")] public required bool Finished { get; init; }
    [JsonPropertyName("hintmode")] public required bool HintMode { get; init; }
    [JsonPropertyName("hintsource")] public required string HintSource { get; init; }
    [JsonPropertyName("hintdest")] public required string HintDest { get; init; }
    [JsonPropertyName("selected")] public required string Selected { get; init; }
    [JsonPropertyName("banner")] public required string Banner { get; init; }
    [JsonPropertyName("blinking")] public required string Blinking { get; init; }
    [JsonPropertyName("uigate")] public required bool UiGate { get; init; }
    [JsonPropertyName("boardgate")] public required bool BoardGate { get; init; }
    [JsonPropertyName("undopanel")] public required bool UndoPanel { get; init; }
    [JsonPropertyName("completedpanel")] public required bool CompletedPanel { get; init; }
    [JsonPropertyName("offer")] public required string Offer { get; init; }
    [JsonPropertyName("menu")] public required bool Menu { get; init; }
    [JsonPropertyName("window")] public required int Window { get; init; }
    [JsonPropertyName("title")] public required string Title { get; init; }
    [JsonPropertyName("story")] public required bool Story { get; init; }
    [JsonPropertyName("page")] public required int Page { get; init; }
    [JsonPropertyName("scroller")] public required int Scroller { get; init; }
    [JsonPropertyName("scrollerlabels")] public required IReadOnlyList<string> ScrollerLabels { get; init; }
    [JsonPropertyName("quitarmed")] public required bool QuitArmed { get; init; }
    [JsonPropertyName("quit")] public required bool Quit { get; init; }
    [JsonPropertyName("chapter")] public required int Chapter { get; init; }
    [JsonPropertyName("wayon")] public required bool WayOn { get; init; }
    [JsonPropertyName("hintpanel")] public required string HintPanel { get; init; }
    [JsonPropertyName("countdown")] public required string Countdown { get; init; }
    [JsonPropertyName("transmission")] public required string Transmission { get; init; }
    [JsonPropertyName("adloaded")] public required bool AdLoaded { get; init; }
    [JsonPropertyName("adtext")] public required string AdText { get; init; }
    [JsonPropertyName("signedin")] public required bool SignedIn { get; init; }
    [JsonPropertyName("achievements")] public required IReadOnlyList<int> Achievements { get; init; }
    /// <summary>The profile's leaderboard score; null (and written as null) when it has none.</summary>
    [JsonPropertyName("score")] public required long? Score { get; init; }
    [JsonPropertyName("gpgtext")] public required string GpgText { get; init; }
    [JsonPropertyName("savedlevel")] public required int SavedLevel { get; init; }
    [JsonPropertyName("notifications")] public required IReadOnlyList<ScriptReminder> Notifications { get; init; }
    [JsonPropertyName("tray")] public required IReadOnlyList<int> Tray { get; init; }
    [JsonPropertyName("vibrations")] public required IReadOnlyList<ScriptVibration> Vibrations { get; init; }
    [JsonPropertyName("note")] public required string Note { get; init; }
    /// <summary>The clipboard; left out of the line when the desktop is not one that records what it is handed.</summary>
    [JsonPropertyName("clipboard"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string? Clipboard { get; init; }
    /// <summary>The links opened since the last state; left out with the clipboard.</summary>
    [JsonPropertyName("links"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public IReadOnlyList<string>? Links { get; init; }
    [JsonPropertyName("board")] public required string Board { get; init; }
    [JsonPropertyName("sounds")] public required IReadOnlyList<Game.services.Sound> Sounds { get; init; }
    /// <summary>Every key of <see cref="StoreKeys.All"/> in that order: its text, its number, or null when not stored.</summary>
    [JsonPropertyName("store")] public required IReadOnlyDictionary<string, StoredValue> Store { get; init; }
    /// <summary>The space outside the table in play, or the endless choice open; left out of the line when neither is.</summary>
    [JsonPropertyName("space"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public ScriptSpace? Space { get; init; }
    [JsonPropertyName("settings")] public required DesktopSettings Settings { get; init; }
    /// <summary>The space maker; left out of the line until its window has been opened in this run.</summary>
    [JsonPropertyName("maker"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public ScriptMaker? Maker { get; init; }

    /// <summary>The one line play-script prints.</summary>
    public string ToLine() => JsonSerializer.Serialize(this, ScriptStateJson.Line.ScriptState);

    /// <summary>A state line read back; a <see cref="JsonException"/> when it is not one.</summary>
    public static ScriptState Read(string line) =>
        JsonSerializer.Deserialize(line, ScriptStateJson.Line.ScriptState) ?? throw new JsonException("the state line is null, not an object");
}

/// <summary>
/// A space outside the table: where it came from (made, daily, endless, code; "" while only the endless choice is
/// open), its code and level line, the daily streak today, whether the endless choice is open, and what the
/// endless spaces are asked for (rows x columns / fewest placements) with which features.
/// </summary>
public sealed record ScriptSpace(
    [property: JsonPropertyName("origin")] string Origin,
    [property: JsonPropertyName("code")] string Code,
    [property: JsonPropertyName("row")] string Row,
    [property: JsonPropertyName("streak")] int Streak,
    [property: JsonPropertyName("choosing")] bool Choosing,
    [property: JsonPropertyName("request")] string Request,
    [property: JsonPropertyName("features")] string Features);

/// <summary>
/// The space maker as its window shows it: the board a text row per board row (one letter a cell: see
/// the README), the tool, the cursor's cell, the solver's line, the space's code, the made spaces
/// and the one being made, the budget, and whether undo and redo have something to do.
/// </summary>
public sealed record ScriptMaker(
    [property: JsonPropertyName("grid")] IReadOnlyList<string> Grid,
    [property: JsonPropertyName("tool")] string Tool,
    [property: JsonPropertyName("cursor")] string Cursor,
    [property: JsonPropertyName("solver")] string Solver,
    [property: JsonPropertyName("code")] string Code,
    [property: JsonPropertyName("spaces")] int Spaces,
    [property: JsonPropertyName("index")] int Index,
    [property: JsonPropertyName("budget")] int Budget,
    [property: JsonPropertyName("undo")] bool Undo,
    [property: JsonPropertyName("redo")] bool Redo,
    [property: JsonPropertyName("question")] bool Question);

/// <summary>A reminder still to come: its number and when it comes ("yyyy-MM-dd HH:mm:ss").</summary>
public sealed record ScriptReminder(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("due")] string Due);

/// <summary>A vibration asked for: its kind and pattern in milliseconds.</summary>
public sealed record ScriptVibration(
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("pattern")] IReadOnlyList<int> Pattern);

/// <summary>The desktop settings as the menu shows them, each 0 or 1.</summary>
public sealed record DesktopSettings(
    [property: JsonPropertyName(StoreKeys.ReducedMotion)] int ReducedMotion,
    [property: JsonPropertyName(StoreKeys.ScreenShake)] int ScreenShake,
    [property: JsonPropertyName(StoreKeys.Fullscreen)] int Fullscreen,
    [property: JsonPropertyName(StoreKeys.Transmissions)] int Transmissions)
{
    /// <summary>The setting under its store key; an <see cref="ArgumentException"/> for a key that is none of the four.</summary>
    public int Of(string key) => key switch
    {
        StoreKeys.ReducedMotion => ReducedMotion,
        StoreKeys.ScreenShake => ScreenShake,
        StoreKeys.Fullscreen => Fullscreen,
        StoreKeys.Transmissions => Transmissions,
        _ => throw new ArgumentException($"'{key}' is not a desktop setting.", nameof(key)),
    };
}

/// <summary>A stored value as the state line gives it: a text, a number, or neither (not stored, written as null).</summary>
[JsonConverter(typeof(StoredValueConverter))]
public readonly record struct StoredValue(string? Text, int? Number)
{
    public static StoredValue None => default;
}

/// <summary>Writes a stored value as a JSON string, number or null, and reads it back.</summary>
public sealed class StoredValueConverter : JsonConverter<StoredValue>
{
    public override bool HandleNull => true;

    public override StoredValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => reader.TokenType switch
    {
        JsonTokenType.Null => StoredValue.None,
        JsonTokenType.String => new StoredValue(reader.GetString(), null),
        JsonTokenType.Number => new StoredValue(null, reader.GetInt32()),
        _ => throw new JsonException($"a stored value is a string, a whole number or null, not {reader.TokenType}"),
    };

    public override void Write(Utf8JsonWriter writer, StoredValue value, JsonSerializerOptions options)
    {
        if (value.Text is { } text) writer.WriteStringValue(text);
        else if (value.Number is { } number) writer.WriteNumberValue(number);
        else writer.WriteNullValue();
    }
}

/// <summary>The state line's serialiser: no indentation, nulls written, and only what JSON needs escaped (as today's line).</summary>
[JsonSourceGenerationOptions(WriteIndented = false, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(ScriptState))]
public sealed partial class ScriptStateJson : JsonSerializerContext
{
    /// <summary>The context the line is written and read with: the relaxed escaping cannot be set on the attribute.</summary>
    public static ScriptStateJson Line { get; } = new(new JsonSerializerOptions
    {
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
