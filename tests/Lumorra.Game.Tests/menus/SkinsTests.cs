/*
 * Plays the skins panel in a started game and checks three kinds of trace: the static state in
 * StaticChecks and SkinsHandler, the writes recorded in game.Store, and what the buttons, rings
 * and sound requests show. OpenPanel seeds the store, starts the game and opens the panel by its
 * button; tests of the skins handed out by level start FlowGame themselves, set
 * StaticChecks.currentLevel and call AutoSkinUnlockFunc. A button's state is read from its
 * children by position: 2 is the price, 3 and 7 belong to the lock, 4 is the selected mark, 8 and
 * 9 appear on a refused purchase. Balance and level are static, so tests set them after the start
 * and right before the action.
 */
namespace Lumorra.Game.Tests.Menus;

/// <summary>The skins panel: what a fresh install owns, buying, selecting, the skins handed out by level, and the ring that wears them.</summary>
public class SkinsTests : GameTestBase
{
    /// <summary>
    /// The callback fills the store before the game reads it. Seeded values do not count as writes:
    /// the exact-price test seeds totalCoins and still expects only the three writes of the
    /// purchase. The caller owns the returned game and disposes it.
    /// </summary>
    static FlowGame OpenPanel(Action<RecordingSettingsStore>? stored = null)
    {
        var game = FlowGame.Start(stored);
        game.Click("skinBtn");
        return game;
    }

    /// <summary>
    /// Looks the child up by index, so reordering the children of a SkinBtn object changes what
    /// these tests check without any lookup failing.
    /// </summary>
    static Transform Child(FlowGame game, int skin, int child) => game.Obj("SkinBtn" + skin).Transform.GetChild(child);
    static bool ChildShown(FlowGame game, int skin, int child) => Child(game, skin, child).GameObject.ActiveSelf;
    /// <summary>
    /// Counts the requests since the game started, not since the last action. A test that acts more
    /// than once has to compare with a count taken before.
    /// </summary>
    static int Sounds(FlowGame game, string clip) => SfxPlayer.Of(game.Rt).Requests.Count(r => r.Clip == clip);

    [Fact]
    public void A_fresh_install_owns_only_skin_zero_even_with_a_stored_zero_for_it()
    {
        // The stored 0 contradicts the free skin: ownership of skin 0 must come out as 1 whatever
        // the store says.
        using var game = OpenPanel(s => s.SetInt("isSkinsUnlocked0", 0));
        var owned = SkinsHandler.isSkinsUnlocked;
        // Level 100 hands out skin 14, so the array needs the indices 0 to 14, which is 15
        // entries.
        Assert.True(owned.Length >= 15, "the automatic unlock reaches skin 14");
        Assert.Equal(SkinLibrary.Shipped.Count, owned.Length);
        Assert.Equal(new[] { 1 }.Concat(Enumerable.Repeat(0, owned.Length - 1)), owned);
        Assert.True(SkinsHandler._instance!.CheckUnlockedSkin(0));
        // The price is 10,000 times the index, so skin 0 is free and skin 3 costs the 30,000 its
        // button shows below.
        Assert.Equal(Enumerable.Range(0, owned.Length).Select(i => 10000 * i), SkinsHandler.skinsCost);
        // Skin 0 wears the selected mark; every other button shows its price and its lock.
        Assert.True(ChildShown(game, 0, 4) && !ChildShown(game, 0, 2) && !ChildShown(game, 0, 3) && !ChildShown(game, 0, 7));
        Assert.Equal("30,000", Child(game, 3, 2).GameObject.GetComponentInChildren<Text>()!.Value);
        for (int i = 1; i < owned.Length; i++)
            Assert.True(ChildShown(game, i, 2) && ChildShown(game, i, 3) && ChildShown(game, i, 7) && !ChildShown(game, i, 4) && !ChildShown(game, i, 8) && !ChildShown(game, i, 9), $"skin {i}");
    }

    [Fact]
    public void Exactly_the_price_buys_the_skin_selects_it_and_leaves_nothing()
    {
        // Skin 2 costs 2 × 10,000, so this balance is the exact price and tells "at least" from
        // "more than". It is set both in the store and in the static field.
        using var game = OpenPanel(s => s.SetInt("totalCoins", 20000));
        StaticChecks.totalCoins = 20000;
        int clicks = game.ClickSounds;
        game.Click("SkinBtn2");

        Assert.Equal(0, StaticChecks.totalCoins);
        // The comparison is ordered and complete: the new balance first, then the ownership, then
        // the selection, and nothing else.
        Assert.Equal(new (string, int)[] { ("totalCoins", 0), ("isSkinsUnlocked2", 1), ("currentSelectedSkin", 2) }, game.Store.Writes);
        // A purchase sounds like one: the till, not the button click.
        Assert.Equal(clicks, game.ClickSounds);
        Assert.Equal(1, Sounds(game, "Purchase"));
        Assert.Equal(0, Sounds(game, "NotEnoughCoins"));
        Assert.Equal(2, StaticChecks.currentSelectedSkin);
        Assert.True(ChildShown(game, 2, 4) && !ChildShown(game, 2, 2) && !ChildShown(game, 0, 4));
        // The ring behind the panel wears it at once.
        Assert.Same(SkinLibrary.Look(2).Material, game.Gm.PlayerRingObj()!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void A_purchase_flies_coins_into_the_preview_spins_it_once_says_NEW_LOOK_and_counts_the_balance_down()
    {
        using var game = OpenPanel(s => s.SetInt("totalCoins", 35000));
        StaticChecks.totalCoins = 35000;
        game.Step(2);
        var balance = game.Obj("skinsTotalCoinsTxt").GetComponent<Text>()!;
        Assert.Equal(Texts.Number(35000), balance.Value);
        var preview = game.Obj("SkinPreview3").GetComponent<MeshView>()!;
        // Taken before the click, because the spin is measured from this tilt and has to end on
        // it.
        var tilt = preview.EulerAngles;
        game.Click("SkinBtn3");
        // The real balance drops at once, 35,000 - 30,000; only the label takes time to follow.
        Assert.Equal(5000, StaticChecks.totalCoins);

        var shown = new List<int>();
        float turned = 0;
        bool coinsFlew = false, badge = false;
        for (int i = 0; i < 120; i++)
        {
            game.Step();
            // Keeps just the digits, so a grouped label such as "35,000" parses as 35000.
            shown.Add(int.Parse(new string(balance.Value.Where(char.IsAsciiDigit).ToArray()), System.Globalization.CultureInfo.InvariantCulture));
            // Keeps the largest turn seen, since the preview is back at its tilt by the end. It
            // can reach 360 only if Y runs on past a full turn instead of wrapping to 0.
            turned = MathF.Max(turned, preview.EulerAngles.Y - tilt.Y);
            // The coin and the badge are gone again when the loop ends, so each flag stays set
            // once its object has been seen.
            coinsFlew |= game.Shown("purchaseCoin0");
            badge |= game.Shown("purchaseNewLook") && game.Obj("purchaseNewLook").GetComponent<Text>()!.Value == "NEW LOOK!";
        }
        // The balance only goes down, passes through values between, and ends at what is left.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second <= p.First));
        // A value strictly between the two balances proves that the label counts; a jump from
        // 35,000 to 5,000 would pass the other two checks.
        Assert.Contains(shown, v => v < 35000 && v > 5000);
        Assert.Equal(5000, shown[^1]);
        Assert.True(coinsFlew && badge);
        Assert.Equal(360f, turned, 1);
        // Everything back at rest: no coin, no badge, the preview at its own tilt.
        Assert.False(game.Shown("purchaseCoin0") || game.Shown("purchaseNewLook"));
        Assert.Equal(tilt, preview.EulerAngles);
    }

    /// <summary>
    /// A refusal is told apart from a purchase by the sound, the two extra children and the empty
    /// write list. The label gives the shortfall: 10,000 - 9,999 = 1 here, and 30,000 - 9,999 =
    /// 20,001 for skin 3 below.
    /// </summary>
    [Fact]
    public void One_coin_short_shows_Need_1_and_stores_nothing()
    {
        using var game = OpenPanel();
        StaticChecks.totalCoins = 9999;
        game.Click("SkinBtn1");

        Assert.Equal(9999, StaticChecks.totalCoins);
        Assert.Empty(game.Store.Writes);
        Assert.Equal(1, Sounds(game, "NotEnoughCoins"));
        Assert.Equal("Need 1", Child(game, 1, 9).GameObject.GetComponent<Text>()!.Value);
        // The price stays visible next to the refusal, because the skin is still for sale.
        Assert.True(ChildShown(game, 1, 8) && ChildShown(game, 1, 9) && ChildShown(game, 1, 2));
        Assert.Equal(0, StaticChecks.currentSelectedSkin);

        // A refused attempt on another skin moves the label there.
        game.Click("SkinBtn3");
        Assert.Equal("Need 20,001", Child(game, 3, 9).GameObject.GetComponent<Text>()!.Value);
        // Only one button at a time carries the refusal, so the second attempt has to clear the
        // first button.
        Assert.False(ChildShown(game, 1, 8) || ChildShown(game, 1, 9));
        Assert.Empty(game.Store.Writes);
    }

    /// <summary>
    /// Selecting does not look for a change: the same number is written again. Unlike a purchase,
    /// it plays the button click, and ownership and balance are not written.
    /// </summary>
    [Fact]
    public void Choosing_the_selected_skin_again_clicks_stores_the_same_number_and_keeps_the_balance()
    {
        using var game = OpenPanel();
        StaticChecks.totalCoins = 500;
        int clicks = game.ClickSounds;
        game.Click("SkinBtn0");
        Assert.Equal(clicks + 1, game.ClickSounds);
        Assert.Equal(new (string, int)[] { ("currentSelectedSkin", 0) }, game.Store.Writes);
        Assert.Equal(500, StaticChecks.totalCoins);
        Assert.True(ChildShown(game, 0, 4));
    }

    /// <summary>
    /// One game serves all rows, so what an earlier row handed out is still owned in the later ones
    /// and the order of the rows matters. Level 13 falls in the band of skin 1 (13 / 7 = 1), but
    /// level 7 already gave it; level 101 gives nothing because level 100 gave skin 14.
    /// </summary>
    [Fact]
    public void Skins_are_handed_out_every_seventh_level_once_each()
    {
        using var game = FlowGame.Start();
        var skins = SkinsHandler._instance!;
        var popUp = skins.AutoSkinUnlockedPopUpParent!;
        // Level, then the skin handed out there (-1: none).
        (int level, int skin)[] table = { (6, -1), (7, 1), (13, -1), (100, 14), (101, -1) };
        foreach (var (level, skin) in table)
        {
            // Hides the pop-up and empties the write list, so that each row sees only its own
            // effects. Sounds cannot be cleared here and are compared as a difference.
            popUp.SetActive(false);
            game.Store.Writes.Clear();
            int unlockSounds = Sounds(game, "SkinUnlock");
            StaticChecks.currentLevel = level;
            skins.AutoSkinUnlockFunc();
            Assert.Equal(7, skins.skinUnlockAfterEveryX);
            Assert.Equal(skin >= 0, popUp.ActiveSelf);
            Assert.Equal(skin >= 0 ? 1 : 0, Sounds(game, "SkinUnlock") - unlockSounds);
            // The hand-out writes the ownership alone: no balance and no selection.
            Assert.Equal(skin >= 0 ? new[] { ("isSkinsUnlocked" + skin, 1) } : Array.Empty<(string, int)>(), game.Store.Writes);
            if (skin >= 0)
            {
                Assert.Equal(skin, skins.currentAutoUnlockSkinNumer);
                Assert.Equal(SkinLibrary.Look(skin).Name.ToUpperInvariant(), skins.autoUnlockedSkinNameTxt!.Value);
            }
        }
        // Handed out, not selected.
        Assert.Equal(0, StaticChecks.currentSelectedSkin);
    }

    /// <summary>
    /// The skin is the level divided by 7, rounded down: 20 gives 2, 21 gives 3, 97 gives 13. Each
    /// row has a fresh game in which the skins of the earlier bands are still locked, and the
    /// single expected write shows that they are not caught up on.
    /// </summary>
    [Theory]
    [InlineData(7, 1)]
    [InlineData(20, 2)]
    [InlineData(21, 3)]
    [InlineData(97, 13)]
    [InlineData(98, 14)]
    public void A_level_hands_out_the_skin_of_its_band(int level, int skin)
    {
        using var game = FlowGame.Start();
        StaticChecks.currentLevel = level;
        SkinsHandler._instance!.AutoSkinUnlockFunc();
        Assert.Equal(new[] { ("isSkinsUnlocked" + skin, 1) }, game.Store.Writes);
    }

    [Fact]
    public void A_bought_skin_is_not_handed_out_again()
    {
        using var game = FlowGame.Start(s => s.SetInt("isSkinsUnlocked3", 1));
        var skins = SkinsHandler._instance!;
        // Levels 21 to 27 are the whole band of skin 3, so no level in it may offer the owned skin
        // again.
        for (int level = 21; level <= 27; level++)
        {
            StaticChecks.currentLevel = level;
            skins.AutoSkinUnlockFunc();
            Assert.False(skins.AutoSkinUnlockedPopUpParent!.ActiveSelf, $"level {level}");
        }
        Assert.Equal(0, Sounds(game, "SkinUnlock"));
        Assert.Empty(game.Store.Writes);
    }

    [Fact]
    public void Completing_level_7_hands_out_skin_1_which_the_pop_up_puts_on()
    {
        using var game = FlowGame.Start(s => s.SetInt("HighestUnlockedLevel", 7));
        game.Play();
        // Completes the level directly instead of steering the ring to the finish. Level 7 is the
        // first that hands out a skin.
        game.Gm.LevelCompletedFunc();
        Assert.True(game.Shown("AutoSkinUnlockedPopUpParent"));
        // The pop-up comes in addition to the result menu and does not replace it.
        Assert.True(game.Shown(game.Gm.levelPassFailMenuParent));
        game.Click("AutoSkinSelectBtn");
        Assert.False(game.Shown("AutoSkinUnlockedPopUpParent"));
        Assert.Equal(1, StaticChecks.currentSelectedSkin);
        Assert.Contains(("currentSelectedSkin", 1), game.Store.Writes);
        Assert.Same(SkinLibrary.Look(1).Material, game.Gm.PlayerRingObj()!.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void The_pop_up_closes_without_selecting()
    {
        using var game = FlowGame.Start();
        StaticChecks.currentLevel = 14;
        SkinsHandler._instance!.AutoSkinUnlockFunc();
        game.Click("AutoSkinCloseBtn");
        Assert.False(game.Shown("AutoSkinUnlockedPopUpParent"));
        Assert.Equal(0, StaticChecks.currentSelectedSkin);
        // Level 14 gave skin 2. Closing the pop-up declines wearing it, not owning it.
        Assert.Equal(1, SkinsHandler.isSkinsUnlocked[2]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_locked_skin_stores_the_all_unlocked_flag_once(bool byCoins)
    {
        int last = SkinLibrary.Shipped.Count - 1;
        // Everything owned but the last skin (bought) or skin 14 (handed out at level 100).
        int missing = byCoins ? last : 14;
        // Seeding starts at 1 because skin 0 is owned without a stored value.
        using var game = OpenPanel(s =>
        {
            for (int i = 1; i <= last; i++) if (i != missing) s.SetInt("isSkinsUnlocked" + i, 1);
        });
        // Exactly the price of the last skin, for the case that buys it.
        StaticChecks.totalCoins = 10000 * last;
        if (byCoins) game.Click("SkinBtn" + last);
        else
        {
            StaticChecks.currentLevel = 100;
            SkinsHandler._instance!.AutoSkinUnlockFunc();
        }
        Assert.Equal(1, StaticChecks.isAllSkinsUnlocked);
        // Later selections and the next scene leave it alone.
        game.Click("SkinBtn1");
        StaticChecks.currentLevel = 2;
        game.Rt.Scenes.LoadSceneAsync(1);
        game.Step(3);
        // Covers the whole test: one write when the set became complete, and none from the
        // selection or the scene load after it.
        Assert.Equal(new[] { 1 }, game.Store.WritesOf("isAllSkinsUnlocked"));
    }

    [Fact]
    public void The_selected_skin_dresses_both_rings_from_the_next_level_on()
    {
        using var game = FlowGame.Start();
        // The exact price of skin 6, so nothing is left and the balance has to be set again before
        // skin 11 is bought.
        StaticChecks.totalCoins = 60000;
        game.Click("skinBtn");
        game.Click("SkinBtn6"); // a glowing skin with a trail
        game.OpenLevel(2);
        var look = SkinLibrary.Look(6);
        foreach (var ring in new[] { game.Gm.circleRingPlayer!, game.Gm.squareRingPlayer! })
        {
            // Both rings are switched on in turn and given a step before their look is read, so
            // the check does not depend on which one the level uses.
            ring.SetActive(true);
            game.Step();
            Assert.Same(look.Material, ring.GetComponent<MeshRenderer>()!.SharedMaterial);
            var trail = ring.GetComponent<PlayerSkinLook>()!.skinParticlesObj!.GetComponent<ParticleSystem>()!;
            Assert.True(trail.IsEmitting);
            Assert.Equal(look.Particles!.Colors, trail.ColorVariants);
            // Soft round glows that add their light, as the finish's sparks: not flat discs.
            Assert.Equal((ParticleKind.Sparkle, true), (trail.Kind, trail.Additive));
        }
        // Glitter skins keep their tumbling flakes, which cover rather than glow.
        game.Click("skinBtn");
        StaticChecks.totalCoins = 110000;
        game.Click("SkinBtn11");
        var glitter = game.Gm.circleRingPlayer!.GetComponent<PlayerSkinLook>()!.skinParticlesObj!.GetComponent<ParticleSystem>()!;
        Assert.Equal((ParticleKind.Flake, false), (glitter.Kind, glitter.Additive));
        // The free skin takes the level's own ring colour back and stops the trail (the panel is open still).
        game.Click("SkinBtn0");
        var circle = game.Gm.circleRingPlayer!;
        // Compares the reference: the ring shares the level's material object, not one that merely
        // looks alike.
        Assert.Same(game.Gm.playerMat, circle.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.False(circle.GetComponent<PlayerSkinLook>()!.skinParticlesObj!.GetComponent<ParticleSystem>()!.IsEmitting);
    }

    [Theory]
    [InlineData(6)]  // a trail
    [InlineData(11)] // sparkles
    public void A_skins_particles_stop_with_the_ring_hidden_at_the_finish(int skin)
    {
        // Ownership and selection are both stored, so the ring wears the skin from the start
        // without a purchase.
        using var game = FlowGame.Start(s => { s.SetInt("isSkinsUnlocked" + skin, 1); s.SetInt("currentSelectedSkin", skin); });
        game.Play();
        game.Run(1f);
        var ring = game.Gm.PlayerRingObj()!;
        var particles = ring.GetComponent<PlayerSkinLook>()!.skinParticlesObj!.GetComponent<ParticleSystem>()!;
        Assert.True(particles.IsEmitting);
        // Without live particles before the finish, the zero count at the end would prove nothing.
        Assert.True(particles.ParticleCount > 0);

        var controller = ring.GetComponent<PlayerController>()!;
        // Starts the finish sequence by itself, so the test need not reach the end of the level;
        // the run below lasts just past the delay after which the ring is hidden.
        controller.StartCoroutine(controller.DelayFunc(PlayerController.LevelFinishPurpose));
        game.Run(PlayerController.FinishHideDelay + 0.05f);
        Assert.False(ring.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(particles.IsEmitting);
        game.Run(1f); // the last ones fade out long before the completed card
        Assert.Equal(0, particles.ParticleCount);
    }

    [Fact]
    public void A_relaunch_wears_the_stored_skin()
    {
        using var game = FlowGame.Start(s => { s.SetInt("isSkinsUnlocked9", 1); s.SetInt("currentSelectedSkin", 9); });
        Assert.Equal(9, StaticChecks.currentSelectedSkin);
        // Checked before the panel is opened, so the skin comes from the start itself and not from
        // the panel refreshing it.
        Assert.Same(SkinLibrary.Look(9).Material, game.Gm.PlayerRingObj()!.GetComponent<MeshRenderer>()!.SharedMaterial);
        game.Click("skinBtn");
        Assert.True(ChildShown(game, 9, 4) && !ChildShown(game, 0, 4));
    }
}
