namespace Lumorra.Game.Scenes;

/// <summary>
/// The game's named colours. Content writes these names instead of the hex codes, so a colour is chosen in one
/// place; the hex forms serve lists of colours written as text (gradient keys, particle variants).
/// </summary>
public static class GamePalette
{
    public const string InkHex = "#34206C", PinkHex = "#FF4F8B", RoseHex = "#FF5FA2", VioletHex = "#7B5CFF", YellowHex = "#FFD23F";
    /// <summary>White as a list of colours written as text names it; as a colour it is <see cref="Color.White"/>.</summary>
    public const string WhiteHex = "#FFFFFF";

    /// <summary>Deep violet: outlines, dimmers and dark text.</summary>
    public static readonly Color Ink = Color.FromHex(InkHex);
    /// <summary>The warm pink of hearts, ribbons and headings.</summary>
    public static readonly Color Pink = Color.FromHex(PinkHex);
    /// <summary>The softer pink of the progress bar and the boot screen.</summary>
    public static readonly Color Rose = Color.FromHex(RoseHex);
    /// <summary>The violet the headings blend into.</summary>
    public static readonly Color Violet = Color.FromHex(VioletHex);
    /// <summary>The ring's gold: the default ring, coins, stars, the reward text.</summary>
    public static readonly Color Yellow = Color.FromHex(YellowHex);

    /// <summary>The pale lilac of tiles, rows and fields on the white cards.</summary>
    public static readonly Color Lilac = Color.FromHex("#F3EFFF");
    static readonly Color LilacShade = Color.FromHex("#DCD6EA");

    /// <summary>The headings' blend, pink into violet.</summary>
    public static readonly Blend Heading = new(Pink, Violet);

    // Button faces, top to bottom, each kept for one meaning across the menus.
    /// <summary>Go on: PLAY, NEXT, use a skin, copy, share the game, the chosen language; the worn skin's tag.</summary>
    public static readonly Blend GreenButton = new(Color.FromHex("#63F29B"), Color.FromHex("#16B35A"));
    /// <summary>Close and back: ×, CLOSE, REPLAY, OK; the ribbons and badges of a run.</summary>
    public static readonly Blend PinkButton = new(Color.FromHex("#FF7AA8"), Color.FromHex("#E0306E"));
    /// <summary>The second choice: SKINS, SKIP, SHARE, E-MAIL, FEEDBACK, the options' arrows.</summary>
    public static readonly Blend VioletButton = new(Color.FromHex("#A48BFF"), Color.FromHex("#6A4BE0"));
    /// <summary>Coins and stars: UNLOCK ALL, the coins reward, RATE, a skin's price.</summary>
    public static readonly Blend GoldButton = new(Yellow, Color.FromHex("#FFB100"));
    /// <summary>Off or later: a switch that is off, LATER.</summary>
    public static readonly Blend GreyButton = new(Color.FromHex("#E6E1F2"), Color.FromHex("#B7AECF"));
    /// <summary>A switch that is on.</summary>
    public static readonly Blend MintButton = new(Color.FromHex("#6BF0C8"), Color.FromHex("#1FB59A"));
    /// <summary>OPTIONS and the web site.</summary>
    public static readonly Blend CyanButton = new(Color.FromHex("#6BD6F0"), Color.FromHex("#1F9BB5"));
    /// <summary>LEVELS and MORE GAMES.</summary>
    public static readonly Blend OrangeButton = new(Color.FromHex("#FFB36B"), Color.FromHex("#FF6B2C"));
    /// <summary>A plain control on the sky: SETTINGS, the language row.</summary>
    public static readonly Blend WhiteButton = new(Color.White, Color.FromHex("#E4DCFF"));
    /// <summary>A value to change on a card: RAINBOW OFF, an option's value.</summary>
    public static readonly Blend ValueButton = new(Color.White, LilacShade);
    /// <summary>A choice among many on a card: the languages not chosen.</summary>
    public static readonly Blend LilacButton = new(Lilac, LilacShade);

    // The characters' own colours: skin, shoes and eyes, and the hats and tools they carry.
    public static readonly Color Skin = Color.FromHex("#F1C27D");
    public static readonly Color Night = Color.FromHex("#2B2D42");
    public static readonly Color Coal = Color.FromHex("#1B1B1B");
    public static readonly Color Sky = Color.FromHex("#3A86FF");
    public static readonly Color Snow = Color.FromHex("#F8F9FA");
    public static readonly Color Wood = Color.FromHex("#9C6644");
    public static readonly Color Steel = Color.FromHex("#ADB5BD");
}

/// <summary>A top-to-bottom blend of two colours: a button's face, a heading.</summary>
public readonly record struct Blend(Color Top, Color Bottom);
