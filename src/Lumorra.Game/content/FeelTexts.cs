namespace Lumorra.Game;

/// <summary>
/// The texts the streak, the revive countdown and the skin purchase show. They come from the catalogue
/// (content/texts/en.json) like every other text.
/// </summary>
public static class FeelTexts
{
    public static string Go => Texts.Get("revive.go");
}
