/*
 * Drives a child process over its standard input and output with seeded random requests and sorts
 * each outcome into accepted, refused, crash, hang or bad reply. Run takes a line from
 * RequestFuzzer, passes it to Child.Ask and judges the answer with IsReply. One Child serves line
 * after line, so requests act on the state left by earlier ones, until a crash, a hang or an
 * accepted quit drops it and the next line starts another. Requests and replies are paired by
 * order alone, so a session that missed a reply can't be used again. The data folder outlives each
 * child and is deleted at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Lumorra.Tools.Trials;

/// <summary>
/// <c>lumorra trial drive --lines N</c>: N fuzzed request lines sent to a real <c>lumorra drive</c> process
/// (headless, its own temporary data folder). Every line must get one reply line that is a JSON object with
/// "ok", within <see cref="HangSeconds"/>. A crash (the process ends without a quit), a hang or a bad reply
/// is a failure; the process is started again and the trial goes on.
/// <para>Its seeded fault (<c>--seeded-fault silent-session</c>): the first process is a session that reads every
/// line and never answers one; the trial must count that one hang, and go on with a real drive.</para>
/// </summary>
public static class DriveTrial
{
    public const int HangSeconds = 60;

    /// <summary>
    /// Returns 0 when there was no crash, hang or bad reply, otherwise 1; a refusal with an error
    /// is a proper answer and doesn't count against the run. The seed fixes the sequence of lines,
    /// so a reported line number can be reached again with the same seed.
    /// </summary>
    public static int Run(int lines, int seed, TextWriter output, bool silentFirst = false, TimeSpan? hangAfter = null)
    {
        var hang = hangAfter ?? TimeSpan.FromSeconds(HangSeconds);
        var folder = Directory.CreateTempSubdirectory("lumorra-trial-drive-").FullName;
        var fuzz = new RequestFuzzer(new Random(seed));
        int ok = 0, refused = 0, crashes = 0, hangs = 0, badReplies = 0, quits = 0;
        double slowest = 0;
        string slowestLine = "";
        var clock = Stopwatch.StartNew();
        Child? child = null;
        try
        {
            for (int i = 0; i < lines; i++)
            {
                // Started only when a line needs it, so a child dropped after the last line isn't
                // replaced. The silent session is tied to i == 0, which makes its replacement a
                // real drive.
                child ??= new Child(folder, silent: silentFirst && i == 0);
                string line = fuzz.Next();
                // The clock starts once the process has been launched, not once it is ready, so
                // the first line to a new child also pays for its start-up. Lines that time out
                // count towards the slowest too.
                var sent = Stopwatch.StartNew();
                var reply = child.Ask(line, hang, out bool exited);
                double ms = sent.Elapsed.TotalMilliseconds;
                if (ms > slowest) (slowest, slowestLine) = (ms, Shorten(line));
                if (reply == null)
                {
                    if (exited) { crashes++; output.WriteLine($"  line {i + 1}: drive ended (exit {child.ExitCode}) at {Shorten(line)}: {child.LastError}"); }
                    else { hangs++; output.WriteLine($"  line {i + 1}: no reply within {hang.TotalSeconds:0.#} s to {Shorten(line)}"); }
                    // After a hang the read is still pending and a late answer could be taken for
                    // the next line's, so the child is dropped, not reused.
                    child.Dispose();
                    child = null;
                    continue;
                }
                // A bad reply still answers its line, so the pairing holds and the same child goes
                // on.
                if (!IsReply(reply, out bool success)) { badReplies++; output.WriteLine($"  line {i + 1}: bad reply {Shorten(reply)} to {Shorten(line)}"); continue; }
                if (success) ok++; else refused++;
                // An accepted quit ends the session on purpose. Were the child kept, the next line
                // would meet a closed process and be counted as a crash.
                if (RequestFuzzer.IsQuit(line) && success)
                {
                    quits++;
                    child.Dispose();
                    child = null;
                }
            }
        }
        finally
        {
            // The child goes first, because it may still be using the folder that the next step
            // deletes.
            child?.Dispose();
            Directory.Delete(folder, recursive: true);
        }
        int failures = crashes + hangs + badReplies;
        output.WriteLine($"trial drive{(silentFirst ? " (seeded fault: the first session never answers)" : "")}: {lines} fuzzed lines, {ok} ok, {refused} refused with an error reply, {quits} quits; " +
            $"{crashes} crashes, {hangs} hangs, {badReplies} bad replies; slowest reply {slowest:0} ms ({slowestLine}); {failures} failures ({clock.Elapsed.TotalSeconds:0.0} s)");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>One line holding one JSON object with a boolean "ok" (and "error" when false).</summary>
    static bool IsReply(string reply, out bool ok)
    {
        ok = false;
        if (reply.Contains('\n') || reply.Contains('\r')) return false;
        try
        {
            // The text "null" parses to a null node and fails the first test; an "ok" holding 1 or
            // "true" fails the last, as only a JSON boolean converts to bool.
            if (JsonNode.Parse(reply) is not JsonObject o || o["ok"] is not JsonValue v || !v.TryGetValue(out ok)) return false;
            // {"ok":false} alone is a bad reply, while {"ok":false,"error":"x"} is a refusal. An
            // object or array as "error" doesn't pass.
            return ok || o["error"] is JsonValue;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>
    /// 157 characters plus three dots make exactly 160, the longest text passed through whole.
    /// </summary>
    static string Shorten(string s) => s.Length <= 160 ? s : s[..157] + "...";

    /// <summary>The seeded fault's session: reads every line it is sent and answers none.</summary>
    public static int SilentSession()
    {
        // Ends when its input closes; until then the caller sees a live process with no output,
        // which is a hang and not a crash.
        while (Console.In.ReadLine() != null) { }
        return 0;
    }

    /// <summary>A running <c>lumorra drive</c>, asked one line at a time.</summary>
    sealed class Child : IDisposable
    {
        readonly Process _p;
        /// <summary>
        /// Filled by the process's error callback on another thread while Run reads it through
        /// LastError, hence the lock on both sides.
        /// </summary>
        readonly StringBuilder _stderr = new();

        public Child(string folder, bool silent)
        {
            // UTF-8 without a byte order mark, since a mark would arrive as extra bytes in front
            // of the first request.
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
                StandardInputEncoding = new UTF8Encoding(false), StandardOutputEncoding = Encoding.UTF8,
            };
            start.ArgumentList.Add(typeof(Lumorra.Desktop.Program).Assembly.Location);
            foreach (var a in silent ? ["trial", Lumorra.Desktop.CommandLineParser.TrialSilentVerb] : new[] { "drive", "--data-dir", folder, "--seed", "5" })
                start.ArgumentList.Add(a);
            start.Environment.Remove("DISPLAY");
            _p = Process.Start(start)!;
            // Reading the error stream all the time keeps a talkative child from blocking on a
            // full pipe. Past 8000 characters the oldest 4000 go, so 8100 becomes 4100 and the
            // newest text stays.
            _p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) { _stderr.AppendLine(e.Data); if (_stderr.Length > 8000) _stderr.Remove(0, 4000); } };
            _p.BeginErrorReadLine();
        }

        /// <summary>
        /// Process.ExitCode throws while the process runs, so -1 stands for one that hasn't ended,
        /// even after Ask's five-second wait.
        /// </summary>
        public int ExitCode => _p.HasExited ? _p.ExitCode : -1;

        public string LastError
        {
            get { lock (_stderr) { var s = _stderr.ToString().Trim(); return s.Length > 600 ? s[^600..] : s; } }
        }

        /// <summary>
        /// Null with exited true means the process ended; null with exited false means the time ran
        /// out, after which this Child must only be disposed. Call it for one line at a time, and
        /// pass a line without a newline of its own.
        /// </summary>
        public string? Ask(string line, TimeSpan timeout, out bool exited)
        {
            exited = false;
            try
            {
                _p.StandardInput.Write(line);
                _p.StandardInput.Write('\n');
                _p.StandardInput.Flush();
            }
            catch (IOException) { exited = true; _p.WaitForExit(5000); return null; }
            // Blank lines get no reply; the fuzzer never sends one.
            var read = _p.StandardOutput.ReadLineAsync();
            if (!read.Wait(timeout)) return null;
            // A null line is the end of the child's output, which is taken as the process ending.
            if (read.Result == null) { exited = true; _p.WaitForExit(5000); }
            return read.Result;
        }

        public void Dispose()
        {
            // The process may end between the check and the kill, so that exception is let go. The
            // wait below gives it time to release the data folder.
            try { if (!_p.HasExited) _p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _p.WaitForExit(5000);
            _p.Dispose();
        }
    }
}

/// <summary>Random request lines: mostly well-formed requests with odd values, some broken JSON.</summary>
sealed class RequestFuzzer(Random random)
{
    /// <summary>
    /// "quit" is left out because Next sends it at its own, much lower rate. "scene", "services",
    /// "wheel", "fly" and the empty name have no case in Next, so they go out without fields of
    /// their own.
    /// </summary>
    static readonly string[] Ops =
        ["step", "run", "until", "get", "set", "call", "click", "pointer", "drag", "key", "find", "scene", "prefs", "services", "ad", "screenshot", "wheel", "fly", ""];
    /// <summary>
    /// The last few are odd on purpose: an empty segment, an index too large for an int, and an
    /// index on a name used elsewhere without one.
    /// </summary>
    static readonly string[] Paths =
    [
        "StaticChecks.totalCoins", "StaticChecks.currentLevel", "StaticChecks.HighestUnlockedLevel", "StaticChecks.canManualControl",
        "GameplayManager.collectedCoinsTxt.text", "GameplayManager.currentlevelGraphicsObj", "GameplayManager.collectedCoins",
        "PlayerController.distanceTravelled", "PlayerController.speed", "PlayerController.transform.position", "PlayerController.gameObject",
        "Time.timeScale", "Time.fixedDeltaTime", "Time.frameCount", "CameraFollow.offset", "LevelProgressHandler.progressFillImage.fillAmount",
        "Nope.x", "StaticChecks", "GameplayManager..x", "GameplayManager.x[99999999999]", "StaticChecks.totalCoins[0]",
    ];
    static readonly string[] Calls =
    [
        "GameplayManager.PlayBtnFunc", "GameplayManager.ShowConfettiBlast", "GameplayManager.DelayGameplayManager", "GameplayManager.GameOverFunc",
        "GameplayManager.LoadSceneCustom", "GameplayManager.CreateEfxFunc", "GameplayManager.PopUpMsgParentEnableFunc", "GameplayManager.NextLevelBtnFunc",
        "GameplayManager.ReplayBtnFunc", "PlayerController.DelayFunc", "StaticChecks.ResetToDefaults", "AdManager.ShowRewardedVideo", "Nope.Call", "GameplayManager",
    ];
    static readonly string[] Buttons = ["PlayBtn", "nextLevelBtn", "replayBtn", "skipLevelBtn", "reviveBtn", "skinBtn", "LevelsBtn", "settingOnBtn", "unlockAllLevelsBtn", "PopUpCloseBtn", "nobody"];
    static readonly string[] Keys = ["Space", "Escape", "Esc", "Up", "Down", "W", "S", "F11", "Banana", ""];

    /// <summary>
    /// Serialised strings have their quotes escaped, so this text inside a value doesn't match,
    /// only a real field does.
    /// </summary>
    public static bool IsQuit(string line) => line.Contains("\"op\":\"quit\"", StringComparison.Ordinal);

    public string Next()
    {
        // Of 1000 rolls, 0 to 39 give garbage, 40 gives quit, and 41 to 59 put a random value in
        // "op" while keeping the fields of the operation picked. About 10 quits come in 10,000
        // lines. Adding or moving a random draw changes what a given seed produces from there on.
        int roll = random.Next(1000);
        // Garbage replaces newlines and falls back to "x" for blank text, because a split line
        // would shift the pairing of replies and a blank one would look like a hang.
        if (roll < 40) return Garbage();
        if (roll < 41) return """{"op":"quit"}""";
        var o = new JsonObject();
        string op = Pick(Ops);
        o["op"] = roll < 60 ? Value(2) : op;
        if (random.Next(4) == 0) o["id"] = Value(2);
        switch (op)
        {
            case "step": o["frames"] = Duration(120, 216_001); if (random.Next(3) == 0) o["dt"] = Number(); break;
            case "run": o["seconds"] = Duration(2, 3601); break;
            case "until": o["path"] = PathOrJunk(); o["equals"] = Value(2); o["timeout"] = Duration(1, 3601); break;
            case "get": o["path"] = PathOrJunk(); break;
            case "set": o["path"] = PathOrJunk(); o["value"] = Value(3); break;
            case "call":
                o["path"] = random.Next(5) == 0 ? Value(1) : Pick(Calls);
                // One call in three has no "args" at all; the others carry zero to three values,
                // so a missing list and an empty one both occur.
                if (random.Next(3) > 0) { var args = new JsonArray(); for (int i = random.Next(4); i > 0; i--) args.Add(Value(2)); o["args"] = args; }
                break;
            case "click": o["name"] = random.Next(6) == 0 ? Value(1) : Pick(Buttons); break;
            case "pointer": o["down"] = random.Next(5) == 0 ? Value(1) : random.Next(2) == 0; break;
            case "drag": o["dy"] = random.Next(3) == 0 ? Number() : random.Next(-600, 600); o["frames"] = Duration(20, 216_001); break;
            case "key": o["key"] = random.Next(5) == 0 ? Value(1) : Pick(Keys); break;
            case "find": if (random.Next(2) == 0) o["tag"] = random.Next(3) == 0 ? Value(1) : "coin"; else o["name"] = random.Next(3) == 0 ? Value(1) : Pick(Buttons); break;
            case "prefs": if (random.Next(2) == 0) o["set"] = PrefsSet(); break;
            case "ad": o["result"] = random.Next(3) == 0 ? Value(1) : Pick(["completed", "skipped", "failed", "crash"]); break;
            case "screenshot": o["path"] = Path.Combine(Path.GetTempPath(), "lumorra-trial-never.png"); break;
        }
        if (random.Next(20) == 0) o[Junk(8)] = Value(2); // an extra field
        // The writer refuses text that is not whole UTF-16, so a stand-in is written and swapped for the escape.
        return o.ToJsonString().Replace("\\uE000", "\\ud800", StringComparison.Ordinal);
    }

    /// <summary>Mostly short, sometimes past the stated bound, now and then negative.</summary>
    JsonNode Duration(double usual, double beyond) => random.Next(20) switch
    {
        0 => JsonValue.Create(beyond),
        1 => JsonValue.Create(-1),
        2 => Number(),
        _ => JsonValue.Create(Math.Round(random.NextDouble() * usual, 3)),
    };

    /// <summary>
    /// One in eight is any value, JSON null included, which the "!" merely lets past the compiler.
    /// Of the rest, one in six gets a junk segment after a listed path.
    /// </summary>
    JsonNode PathOrJunk() => random.Next(8) == 0 ? Value(1)! : JsonValue.Create(random.Next(6) == 0 ? Pick(Paths) + "." + Junk(5) : Pick(Paths));

    JsonObject PrefsSet()
    {
        var set = new JsonObject();
        // Counts down to 0 inclusive, so there are one to three assignments; a repeated key
        // overwrites the earlier one instead of throwing.
        for (int i = random.Next(3); i >= 0; i--) set[random.Next(2) == 0 ? Pick(["totalCoins", "HighestUnlockedLevel", "musicOnOrOff"]) : Junk(6)] = random.Next(4) == 0 ? Value(1) : random.Next(-5, 500);
        return set;
    }

    /// <summary>
    /// The edges lie one past the int range on both sides, and just below and above the largest
    /// float (about 3.403e38). They are all finite doubles, as JSON has no infinity.
    /// </summary>
    JsonNode Number() => JsonValue.Create(Pick([0, 1, -1, 0.5, 1e-9, 1e308, -1e308, 2147483648.0, -2147483649.0, 3.4e38, 1e39, 100, 0.02, 1e6]));

    /// <summary>Any JSON value, nested up to <paramref name="depth"/>.</summary>
    JsonNode? Value(int depth)
    {
        // At depth 0 only cases 0 to 5 can come up, none of which holds another value, so the
        // recursion ends.
        switch (random.Next(depth > 0 ? 9 : 6))
        {
            case 0: return null;
            case 1: return JsonValue.Create(random.Next(2) == 0);
            case 2: return Number();
            case 3: return JsonValue.Create(random.Next(-1000, 1000));
            case 4: return JsonValue.Create(Junk(random.Next(0, 12)));
            case 5: return JsonValue.Create(Pick(Paths));
            case 6: { var a = new JsonArray(); for (int i = random.Next(4); i > 0; i--) a.Add(Value(depth - 1)); return a; }
            case 7: return new JsonObject { ["object"] = Pick(["Player", "PlayBtn", "GameplayManager", "nobody"]) };
            default: { var o = new JsonObject(); for (int i = random.Next(3); i > 0; i--) o[Junk(4)] = Value(depth - 1); return o; }
        }
    }

    const char LoneSurrogate = '\uE000';

    /// <summary>
    /// The text is raw: a third of the draws give plain letters, the others quotes, backslashes,
    /// control characters and the like. Callers must escape it, as the JSON writer does, or strip
    /// its line breaks, as Garbage does.
    /// </summary>
    string Junk(int length)
    {
        var b = new StringBuilder(length);
        for (int i = 0; i < length; i++)
            b.Append(random.Next(12) switch
            {
                0 => LoneSurrogate, // becomes a lone surrogate once written
                1 => '"',
                2 => '\\',
                3 => '\n',
                4 => '.',
                5 => '[',
                6 => (char)random.Next(0x20),
                7 => 'é',
                _ => (char)random.Next('a', 'z' + 1),
            });
        return b.ToString();
    }

    /// <summary>A line that is not a well-formed request (still one line: a newline would be two requests).</summary>
    string Garbage() => random.Next(6) switch
    {
        0 => "not json",
        1 => "{\"op\":\"step\"",
        2 => new string('[', random.Next(1, 2000)),
        3 => "{\"op\":\"get\",\"path\":\"" + new string('a', random.Next(1, 100_000)) + "\"}",
        4 => "[1,2]",
        _ => Junk(random.Next(1, 30)).Replace('\n', ' ').Replace('\r', ' ') is var s && s.Trim().Length > 0 ? s : "x",
    };

    /// <summary>
    /// The array must not be empty: Next(0) returns 0, which would index past its end.
    /// </summary>
    T Pick<T>(T[] items) => items[random.Next(items.Length)];
}
