using System.Collections.Concurrent;

namespace Lumorra.Game.Services;

/// <summary>
/// Every sound effect of the game, one operation each, so the clip names live in this one place.
/// Each makes one request to the sound-effect player: no loop, no delay, default pitch, not placed in
/// space, no end callback, no ducking. Whether anything is heard is the sound switch's business.
/// </summary>
public static class SoundsAndSfxHandler
{
    /// <summary>The clip names, exactly as the player knows them (irregular spellings included).</summary>
    public static readonly string[] ClipNames =
    {
        "ButtonClick",
        "CloseBtn",
        "ConfettiExplosion",
        "SkinUnlock",
        "ExplotionLite",
        "CoinCollect",
        "PlayerInit",
        "NotEnoughCoins",
        "PlayerCollect",
        "BallPop",
        "BallDie",
        "LevelComplete",
        "bomb_explosion_big",
        "bomb_explotion_small",
        "jab_ai_hit",
        "puck_release",
        "coin_collect_thin",
        "coin_collect_normal",
        "level_block_completed",
        "coinBunchCollect",
        "clayBrokeFat",
        "clayBrokeBig",
        "ClayBrokeNormal",
        "GlassBrokeNormal",
        "GlassBrokeBig",
        "WoodBox",
        "WoodBarrel",
        "StreakLost",
        "Purchase",
    };

    public static void ButtonClickSFXPlay() => Play("ButtonClick");
    public static void CloseBtnSFXPlay() => Play("CloseBtn");
    public static void ConfettiExplosionSFXPlay() => Play("ConfettiExplosion");
    public static void SkinUnlockSFXPlay() => Play("SkinUnlock");
    public static void ExplotionLiteSFXPlay() => Play("ExplotionLite");
    public static void CoinCollectSFXPlay() => Play("CoinCollect");
    public static void PlayerInitSFXPlay() => Play("PlayerInit");
    public static void NotEnoughCoinsSFXPlay() => Play("NotEnoughCoins");
    public static void PlayerCollectSFXPlay() => Play("PlayerCollect");
    public static void BallPopSFXPlay() => Play("BallPop");
    public static void BallDieSFXPlay() => Play("BallDie");
    /// <summary>The finish fanfare: the one sound that lowers the others (and the music) while it plays.</summary>
    public static void LevelCompleteSFXPlay() => SfxPlayer.Of(Runtime.Current).PlayOneShot(s_fanfare);
    public static void BombExplosionBigSFXPlay() => Play("bomb_explosion_big");
    public static void BombExplosionSmallSFXPlay() => Play("bomb_explotion_small");
    public static void JabaihitSFXPlay() => Play("jab_ai_hit");
    public static void PuckReleaseSFXPlay() => Play("puck_release");
    public static void CoinCollectThinSFXPlay() => Play("coin_collect_thin");
    /// <summary>Each star the level-completed card brings in: the thin coin chime, a step under a star's pace.</summary>
    public static void StarEarnedSFXPlay() => Play("coin_collect_thin");
    /// <summary>Heard at every coin, so under the other sounds.</summary>
    public const float CoinCollectNormalVolume = 0.3f;
    public static void CoinCollectNormalSFXPlay() => Play("coin_collect_normal", CoinCollectNormalVolume);
    public static void LevelBlockCompleteSFXPlay() => Play("level_block_completed");
    public static void CoinsBunchCollectSFXPlay() => Play("coinBunchCollect");
    public static void ClayBrokenFatSFXPlay() => Play("clayBrokeFat");
    public static void ClayBrokenBigSFXPlay() => Play("clayBrokeBig");
    public static void ClayBrokenNormalSFXPlay() => Play("ClayBrokeNormal");
    public static void GlassBrokenNormalSFXPlay() => Play("GlassBrokeNormal");
    public static void GlassBrokenBigSFXPlay() => Play("GlassBrokeBig");
    public static void WoodBoxBrokenSFXPlay() => Play("WoodBox");
    public static void WoodBarrelSFXPlay() => Play("WoodBarrel");
    public static void StreakLostSFXPlay() => Play("StreakLost");
    public static void PurchaseSFXPlay() => Play("Purchase");

    /// <summary>Pitch steps of the gate chime through a streak: a semitone a pass, up to an octave.</summary>
    public const int ChimeSteps = 13;
    static readonly SfxRequest[] s_chimes = MakeChimes();

    static SfxRequest[] MakeChimes()
    {
        var chimes = new SfxRequest[ChimeSteps];
        for (int i = 0; i < chimes.Length; i++)
            chimes[i] = new SfxRequest { Clip = "PlayerCollect", Pitch = MathF.Pow(2f, i / 12f), Bus = SoundBus.Effects };
        return chimes;
    }

    /// <summary>The gate chime of the <paramref name="streak"/>th clean pass in a row: the first is the ring's own collect sound, each next a semitone higher.</summary>
    public static void PassChimePlay(int streak)
    {
        if (streak <= 1) PlayerCollectSFXPlay();
        else SfxPlayer.Of(Runtime.Current).PlayOneShot(s_chimes[Math.Min(streak - 1, ChimeSteps - 1)]);
    }

    // A request never changes once made, so each sound's is made once and handed to every play of it.
    // Shared by every runtime of the process (tests run several at once). Sized for every sound above with one lock,
    // so that a sound first heard in a later level never grows the table in play (a rehash and its code compiled).
    static readonly ConcurrentDictionary<(string Clip, float Volume), SfxRequest> s_requests = new(concurrencyLevel: 1, capacity: 64);

    // A sound played again compares keys: the comparer made for this tuple is not in the precompiled image, so it is
    // made and called once here instead of at the second gate of play.
    static SoundsAndSfxHandler()
    {
        _ = EqualityComparer<(string, float)>.Default.Equals(("", 1f), ("", 1f));
        // Every sound's request is made now, so the first of each in play (a level's first gate, crystal or
        // confetti) allocates nothing.
        foreach (var clip in ClipNames) RequestOf(clip, clip == "coin_collect_normal" ? CoinCollectNormalVolume : 1f);
    }

    static readonly SfxRequest s_fanfare = new() { Clip = "LevelComplete", Duck = true, Bus = SoundBus.Effects };

    /// <summary>The menus' own sounds follow the interface volume; everything else is an effect of play.</summary>
    public static SoundBus BusOf(string clip) => clip is "ButtonClick" or "CloseBtn" or "NotEnoughCoins" ? SoundBus.Interface : SoundBus.Effects;

    static SfxRequest RequestOf(string clip, float volume) => s_requests.GetOrAdd((clip, volume), static k =>
        new SfxRequest { Clip = k.Clip, Loop = false, Delay = 0, Volume = k.Volume, Pitch = 1f, Position = null, OnEnd = null, Duck = false, Bus = BusOf(k.Clip) });

    static void Play(string clip, float volume = 1f) => SfxPlayer.Of(Runtime.Current).PlayOneShot(RequestOf(clip, volume));
}
