/*
 * Builds a temporary folder with one playable track and several entries that must be turned down,
 * then checks it at two levels. The listing is first called directly, which shows the order of the
 * entries and the problem given for each. Then the game's map is opened on the same folder, the
 * good track is started from its row and completed, and the stored writes are checked to leave the
 * numbered levels alone. The constructor fills the folder and points the panel at it before a test
 * starts a game, and Dispose removes it after the base class has cleaned up.
 */
namespace Lumorra.Game.Tests.Menus;

using Objects = Lumorra.Engine.Core.Objects;

/// <summary>The level map's CUSTOM tab: what a folder of the player's tracks lists, and a custom track played like any level.</summary>
public sealed class CustomTracksTests : GameTestBase
{
    /// <summary>
    /// The random part is the parent and FolderName the last step, so each test instance has a
    /// parent of its own where files can also be put beside the tracks folder.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "lumorra-custom-" + Guid.NewGuid().ToString("N"), CustomTracks.FolderName);

    public CustomTracksTests()
    {
        Directory.CreateDirectory(_folder);
        var shipped = File.ReadAllText(Path.Combine(LevelLibrary.ShippedFolder, "low-01.json"));
        // A shipped level with a new name and order 77. Both values are looked for later, the name
        // in the texts and the order in the name of the level's object.
        File.WriteAllText(Path.Combine(_folder, "a-good.json"), shipped.Replace("\"First Light\"", "\"My Own\"").Replace("\"order\": 1,", "\"order\": 77,"));
        // The misspelt item leaves valid JSON, so the entry has to be turned down for its content
        // rather than its syntax.
        File.WriteAllText(Path.Combine(_folder, "b-typo.json"), shipped.Replace("\"item\": \"gate\"", "\"item\": \"gaet\""));
        // 2 << 20 is 2,097,152 bytes, which is over the size the listing accepts.
        File.WriteAllBytes(Path.Combine(_folder, "c-huge.json"), new byte[2 << 20]);
        // A directory whose name ends in .json must be listed with a problem, not opened as a file
        // or passed over.
        Directory.CreateDirectory(Path.Combine(_folder, "d-folder.json"));
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a track");
        CustomTracksPanel.Folder = _folder;
    }

    public override void Dispose()
    {
        base.Dispose();
        // Deletes the random parent rather than the tracks folder alone, so plain-file, written
        // beside it by a test, goes too.
        Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true);
    }

    [Fact]
    public void Each_entry_is_one_line_a_bad_one_with_its_first_problem_and_no_folder_problem_stops_the_list()
    {
        var tracks = CustomTracks.List(_folder, out int overflow, out var problem);
        Assert.Null(problem);
        Assert.Equal(0, overflow);
        // The entries come in file name order, and notes.txt is left out because it is not a .json
        // name.
        Assert.Equal(new[] { "a-good.json", "b-typo.json", "c-huge.json", "d-folder.json" }, tracks.Select(t => t.FileName));
        Assert.True(tracks[0].Playable);
        Assert.Equal("My Own", tracks[0].Name);
        Assert.Contains("unknown item \"gaet\"", tracks[1].Problem);
        Assert.Contains("at most", tracks[2].Problem);
        Assert.Contains("folder", tracks[3].Problem);
        Assert.All(tracks, t => Assert.DoesNotContain('\n', t.Problem ?? ""));

        // The path steps up out of the tracks folder, so this extra file does not become an entry
        // of the list.
        var file = Path.Combine(_folder, "..", "plain-file");
        File.WriteAllText(file, "");
        Assert.Empty(CustomTracks.List(file, out _, out problem));
        Assert.Contains("not a folder", problem);
        // A folder that does not exist is the ordinary case of a player without tracks: an empty
        // list and no problem, unlike a path that is a file.
        Assert.Empty(CustomTracks.List(Path.Combine(_folder, "missing"), out _, out problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// Folder parts and the extension are dropped, and a character outside the accepted letters
    /// becomes an underscore: the space and the é of "a bé.json" give "a_b_". A path that climbs
    /// out of the folder therefore still yields a plain id under "custom.".
    /// </summary>
    [Theory]
    [InlineData("my-track.json", "custom.my-track")]
    [InlineData("../../HighestUnlockedLevel.json", "custom.HighestUnlockedLevel")]
    [InlineData("a b\u00e9.json", "custom.a_b_")]
    public void A_custom_record_id_is_its_file_name_in_safe_letters(string file, string id) => Assert.Equal(id, LevelRecords.CustomId(file));

    [Fact]
    public void A_custom_track_plays_from_the_map_and_finishing_it_unlocks_nothing()
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 4));
        game.Click("LevelsBtn");
        game.Click("customTabBtn");
        var panel = Objects.FindObjectOfType<CustomTracksPanel>()!;
        // The folder is read on a worker thread: wait for it in real time (20 s of headless game time can pass
        // in a few milliseconds, before a loaded machine has run the worker at all).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (panel.Listing && clock.Elapsed < TimeSpan.FromSeconds(30)) { game.Step(); Thread.Sleep(1); }
        Assert.False(panel.Listing, "the custom tracks were not listed within 30 s");
        Assert.False(game.Shown("levelsScrollView"));
        Assert.Equal(4, panel.Rows.Count);
        Assert.Contains("Not playable", game.Obj("CustomTrackInfo1").GetComponent<Text>()!.Value);
        // Rows are numbered from 0 in list order, so row 1 is b-typo.json: it gives its reason and
        // has no play button.
        Assert.DoesNotContain(game.Rt.AllObjects(), o => o.Name == "CustomTrackPlay1");

        // Kept to tell the managers apart: the wait below ends only when the new scene's manager
        // has replaced this one and built its level.
        var map = game.Gm;
        game.Click("CustomTrackPlay0");
        game.RunUntil(() => game.Gm != map && game.Gm.currentlevelGraphicsObj != null, 5f);
        Assert.StartsWith("Level_low_77", game.Gm.currentlevelGraphicsObj!.Name);
        // The menu and the run name the track, not the level number it borrowed.
        Assert.Equal("My Own", game.Gm.currentLevelTxt!.Value);
        Assert.Equal("My Own", game.Gm.levelAtGameplayTxt!.Value);
        var bar = LevelProgressHandler._instance!;
        Assert.Equal(("", ""), (bar.levelProgressBarCurrentLevelTxt!.Value, bar.levelProgressBarNextLevelTxt!.Value));
        game.Play();
        game.Gm.LevelCompletedFunc();
        // Still the 4 set at the start, although a level was completed.
        Assert.Equal(4, StaticChecks.HighestUnlockedLevel);
        // Its record is its own, by file name; no numbered level's.
        Assert.DoesNotContain(game.Store.Writes, w => w.key == "HighestUnlockedLevel" || (w.key.StartsWith("levelStars", StringComparison.Ordinal) && !w.key.Contains("custom.", StringComparison.Ordinal)));
        Assert.True(LevelRecords.Read(LevelRecords.CustomId("a-good.json")).Played);
        Assert.Equal("My Own COMPLETED", game.Gm.passOrFailTxt!.Value);
        Assert.False(game.Gm.skipLevelBtn!.ActiveSelf);

        // NEXT after a custom track goes back to the numbered levels.
        game.Click(game.Gm.nextLevelBtn);
        // The template is what marks a custom track as chosen, so it has to be cleared for the
        // numbered levels to return.
        game.RunUntil(() => StaticChecks.customLevelTemplate == null, 2f);
    }
}
