namespace Lumorra.Game;

/// <summary>
/// The texts the streak, the revive countdown and the skin purchase show, kept together until they move
/// into the message catalogue.
/// </summary>
public static class FeelTexts
{
    public const string Go = "GO";
}
