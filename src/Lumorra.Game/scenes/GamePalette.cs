using Lumorra.Engine.Rendering;

namespace Lumorra.Game.Scenes;

/// <summary>
/// The game's named colours. Content writes these names instead of the hex codes, so a colour is chosen in one
/// place; the hex forms serve lists of colours written as text (gradient keys, particle variants).
/// </summary>
public static class GamePalette
{
    public const string InkHex = "#34206C", PinkHex = "#FF4F8B", RoseHex = "#FF5FA2", VioletHex = "#7B5CFF", YellowHex = "#FFD23F";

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

    // The characters' own colours: skin, shoes and eyes, and the hats and tools they carry.
    public static readonly Color Skin = Color.FromHex("#F1C27D");
    public static readonly Color Night = Color.FromHex("#2B2D42");
    public static readonly Color Coal = Color.FromHex("#1B1B1B");
    public static readonly Color Sky = Color.FromHex("#3A86FF");
    public static readonly Color Snow = Color.FromHex("#F8F9FA");
    public static readonly Color Wood = Color.FromHex("#9C6644");
    public static readonly Color Steel = Color.FromHex("#ADB5BD");
}
