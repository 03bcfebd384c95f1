using System.Globalization;
using System.Text.Json;

namespace Lumorra.Game.State;

/// <summary>One frame of a recorded run: its game time and the ring's size after the player's input.</summary>
public readonly record struct TapeFrame(float Dt, float X, float Y, float Z);

/// <summary>A run of equal frames, as the file keeps them.</summary>
public readonly record struct TapeSpan(int Count, TapeFrame Frame);

/// <summary>What a recorded run reached (and a replay must reach again).</summary>
public readonly record struct RunResult(int Score, int Hits, int Coins, int Stars);

/// <summary>
/// A recorded run: everything that decides a level's result besides the game itself. The scene's random source is
/// seeded with <see cref="Seed"/>; each frame from the scene's first has its game time and the ring's size after the
/// player's input (runs of equal frames kept once); PLAY was pressed after frame <see cref="PlayFrame"/>. The ghost's
/// path is kept apart: its distance along the track and its size every <see cref="GhostStep"/> seconds of play.
/// The ring travels in frames, so the frames (not the physics steps) are what a replay feeds again.
/// </summary>
public sealed class RecordedRun
{
    public const string Format = "lumorra-run";
    public const int CurrentVersion = 1;
    public const int MaxFrames = 216000;
    public const int MaxGhostPoints = 40000;
    public const float MaxFrameDt = 0.25f, MaxSize = 10f;

    public int Level { get; init; }
    /// <summary>The build of the game that recorded it: another build may play by other rules (a replay says so when it differs).</summary>
    public string Build { get; init; } = "";
    /// <summary>This build of the game.</summary>
    public static string ThisBuild { get; } = typeof(RecordedRun).Assembly.ManifestModule.ModuleVersionId.ToString("N");
    public string Track { get; init; } = "";
    /// <summary>The track's content hash (<see cref="TrackHash"/>): a run is only good for the track it was played on.</summary>
    public string TrackHash { get; init; } = "";
    public int Seed { get; init; }
    /// <summary>The game speed the run was played at, in percent.</summary>
    public int GameSpeed { get; init; } = 100;
    public float FixedStep { get; init; }
    /// <summary>Game time when the scene opened, and what the physics steps owed then: where the replay's clock starts.</summary>
    public double StartTime { get; init; }
    public double StartAccumulator { get; init; }
    public double StartUnscaledTime { get; init; }
    /// <summary>The random-colour skin was on (its colours are drawn from the random source).</summary>
    public bool Rainbow { get; init; }
    public int Skin { get; init; }
    /// <summary>
    /// The device clock's hour as the scene's reminder read it: in the afternoon the reminder draws its delay from
    /// the scene's random source, so every later draw depends on it. Absent in files kept before it was noted (read as noon).
    /// </summary>
    public int? ClockHour { get; init; }
    public int PlayFrame { get; init; }
    public TapeSpan[] Spans { get; init; } = [];
    public float GhostStep { get; init; } = 0.1f;
    /// <summary>Distance along the path and size, one pair every <see cref="GhostStep"/> seconds of play.</summary>
    public float[] Ghost { get; init; } = [];
    public RunResult Result { get; init; }
    /// <summary>Seconds of play (for the record's time).</summary>
    public float PlaySeconds { get; init; }

    public int FrameCount
    {
        get
        {
            long n = 0;
            foreach (var s in Spans) n += s.Count;
            return (int)Math.Min(n, int.MaxValue);
        }
    }

    /// <summary>The frames, one by one.</summary>
    public TapeFrame[] Expand()
    {
        var frames = new TapeFrame[FrameCount];
        int at = 0;
        foreach (var s in Spans)
            for (int i = 0; i < s.Count; i++) frames[at++] = s.Frame;
        return frames;
    }

    public static TapeSpan[] Compress(ReadOnlySpan<TapeFrame> frames)
    {
        var spans = new List<TapeSpan>();
        int i = 0;
        while (i < frames.Length)
        {
            int j = i + 1;
            while (j < frames.Length && frames[j] == frames[i]) j++;
            spans.Add(new TapeSpan(j - i, frames[i]));
            i = j;
        }
        return spans.ToArray();
    }

    public static string FileName(int level) => "level-" + level.ToString(CultureInfo.InvariantCulture) + ".json";

    // ------------------------------------------------------------------ file

    public byte[] ToJson()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", CurrentVersion);
            w.WriteNumber("level", Level);
            w.WriteString("build", Build);
            w.WriteString("track", Track);
            w.WriteString("trackHash", TrackHash);
            w.WriteNumber("seed", Seed);
            w.WriteNumber("gameSpeed", GameSpeed);
            w.WriteNumber("fixedStep", FixedStep);
            w.WriteNumber("startTime", StartTime);
            w.WriteNumber("startAccumulator", StartAccumulator);
            w.WriteNumber("startUnscaledTime", StartUnscaledTime);
            w.WriteBoolean("rainbow", Rainbow);
            w.WriteNumber("skin", Skin);
            if (ClockHour is int hour) w.WriteNumber("clockHour", hour);
            w.WriteNumber("playFrame", PlayFrame);
            w.WriteStartObject("result");
            w.WriteNumber("score", Result.Score);
            w.WriteNumber("hits", Result.Hits);
            w.WriteNumber("coins", Result.Coins);
            w.WriteNumber("stars", Result.Stars);
            w.WriteNumber("seconds", PlaySeconds);
            w.WriteEndObject();
            // [count, frame time, size x, y, z]: floats are written so that they read back to the same bits.
            w.WriteStartArray("frames");
            foreach (var s in Spans)
            {
                w.WriteStartArray();
                w.WriteNumberValue(s.Count);
                w.WriteNumberValue(s.Frame.Dt);
                w.WriteNumberValue(s.Frame.X);
                w.WriteNumberValue(s.Frame.Y);
                w.WriteNumberValue(s.Frame.Z);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteNumber("ghostStep", GhostStep);
            w.WriteStartArray("ghost");
            foreach (var v in Ghost) w.WriteNumberValue(MathF.Round(v, 3));
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads a run file; null with the problem (one line) when it is not a run this game can use.</summary>
    public static RecordedRun? Parse(byte[] bytes, out string problem)
    {
        problem = "";
        if (bytes.Length > IRunFiles.MaxBytes) { problem = $"it is {bytes.Length} bytes, over the limit of {IRunFiles.MaxBytes}"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object) { problem = "it is not a JSON object"; return null; }
            if (!r.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
            { problem = $"it is not a {Format} file"; return null; }
            int version = Int(r, "version", 0, int.MaxValue);
            if (version != CurrentVersion) { problem = $"it is version {version}; this game reads version {CurrentVersion}"; return null; }

            var res = Obj(r, "result");
            var spans = new List<TapeSpan>();
            long frames = 0;
            foreach (var e in Arr(r, "frames").EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 5) throw new RunFileException("$.frames: each entry is [count, frame time, x, y, z]");
                int count = Whole(e[0], "$.frames count", 1, MaxFrames);
                var frame = new TapeFrame(Real(e[1], "$.frames frame time", 0, MaxFrameDt), Real(e[2], "$.frames x", 0, MaxSize),
                    Real(e[3], "$.frames y", 0, MaxSize), Real(e[4], "$.frames z", 0, MaxSize));
                frames += count;
                if (frames > MaxFrames) throw new RunFileException($"$.frames: more than {MaxFrames} frames");
                spans.Add(new TapeSpan(count, frame));
            }
            var ghost = new List<float>();
            foreach (var e in Arr(r, "ghost").EnumerateArray())
            {
                ghost.Add(Real(e, "$.ghost", 0, 100000));
                if (ghost.Count > MaxGhostPoints * 2) throw new RunFileException($"$.ghost: more than {MaxGhostPoints} points");
            }
            if (ghost.Count % 2 != 0) throw new RunFileException("$.ghost: distance and size come in pairs");
            int playFrame = Int(r, "playFrame", 0, MaxFrames);
            if (playFrame >= frames) throw new RunFileException("$.playFrame: PLAY comes after the last frame");
            string hash = Str(r, "trackHash");
            if (hash.Length != 64 || !hash.All(char.IsAsciiHexDigitLower)) throw new RunFileException("$.trackHash: not a content hash");
            return new RecordedRun
            {
                Level = Int(r, "level", 1, 1_000_000),
                Build = Str(r, "build"),
                Track = Str(r, "track"),
                TrackHash = hash,
                Seed = Int(r, "seed", int.MinValue, int.MaxValue),
                GameSpeed = Int(r, "gameSpeed", 1, 100),
                FixedStep = Real(Prop(r, "fixedStep"), "$.fixedStep", 0.001f, 1f),
                StartTime = Double(Prop(r, "startTime"), "$.startTime", 0, 1e9),
                StartAccumulator = Double(Prop(r, "startAccumulator"), "$.startAccumulator", 0, 1),
                StartUnscaledTime = Double(Prop(r, "startUnscaledTime"), "$.startUnscaledTime", 0, 1e9),
                Rainbow = Bool(Prop(r, "rainbow"), "$.rainbow"),
                Skin = Int(r, "skin", 0, 10000),
                ClockHour = r.TryGetProperty("clockHour", out var clockHour) ? Whole(clockHour, "$.clockHour", 0, 23) : null,
                PlayFrame = playFrame,
                Result = new RunResult(Int(res, "score", 0, int.MaxValue), Int(res, "hits", 0, 10000), Int(res, "coins", 0, int.MaxValue), Int(res, "stars", 0, LevelRecords.MaxStars)),
                PlaySeconds = Real(Prop(res, "seconds"), "$.result.seconds", 0, 100000),
                Spans = spans.ToArray(),
                GhostStep = Real(Prop(r, "ghostStep"), "$.ghostStep", 0.02f, 1f),
                Ghost = ghost.ToArray(),
            };
        }
        catch (JsonException e) { problem = "it is not valid JSON (" + e.Message.Split('.')[0] + ")"; }
        catch (RunFileException e) { problem = e.Message; }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException) { problem = "it is not a run file: " + e.Message; }
        return null;
    }

    sealed class RunFileException(string message) : Exception(message);

    static JsonElement Prop(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) ? v : throw new RunFileException($"$.{name}: missing");

    static JsonElement Obj(JsonElement o, string name)
    {
        var v = Prop(o, name);
        return v.ValueKind == JsonValueKind.Object ? v : throw new RunFileException($"$.{name}: not an object");
    }

    static JsonElement Arr(JsonElement o, string name)
    {
        var v = Prop(o, name);
        return v.ValueKind == JsonValueKind.Array ? v : throw new RunFileException($"$.{name}: not a list");
    }

    static string Str(JsonElement o, string name)
    {
        var v = Prop(o, name);
        return v.ValueKind == JsonValueKind.String && v.GetString()!.Length <= 200 ? v.GetString()! : throw new RunFileException($"$.{name}: not a short text");
    }

    static int Int(JsonElement o, string name, int min, int max) => Whole(Prop(o, name), "$." + name, min, max);

    static int Whole(JsonElement v, string where, int min, int max) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) && i >= min && i <= max
            ? i : throw new RunFileException($"{where}: not a whole number from {min} to {max}");

    static double Double(JsonElement v, string where, double min, double max) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out double d) && double.IsFinite(d) && d >= min && d <= max
            ? d : throw new RunFileException(string.Create(CultureInfo.InvariantCulture, $"{where}: not a number from {min} to {max}"));

    static bool Bool(JsonElement v, string where) =>
        v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new RunFileException($"{where}: not true or false");

    static float Real(JsonElement v, string where, float min, float max) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) && f >= min && f <= max
            ? f : throw new RunFileException(string.Create(CultureInfo.InvariantCulture, $"{where}: not a number from {min} to {max}"));
}
