namespace Lumorra.Game.Objects.Hazards;

/// <summary>
/// What an object sounds like when it breaks: set by the item that builds it (a crystal is glass, a big one
/// breaks louder; a crate is a wooden box), played by whatever breaks it (a bullet, the ring, a clean-up volume).
/// </summary>
public sealed class BreakSound : Behaviour
{
    public enum Material { Glass, GlassBig, WoodBox }

    public Material material;

    /// <summary>A crystal from this edge on breaks with the big glass sound (the default crystal is 0.8).</summary>
    public const float BigCrystalFrom = 1.2f;

    public static Material CrystalOf(float size) => size >= BigCrystalFrom ? Material.GlassBig : Material.Glass;

    public void BreakSFXPlay()
    {
        switch (material)
        {
            case Material.Glass: SoundsAndSfxHandler.GlassBrokenNormalSFXPlay(); break;
            case Material.GlassBig: SoundsAndSfxHandler.GlassBrokenBigSFXPlay(); break;
            case Material.WoodBox: SoundsAndSfxHandler.WoodBoxBrokenSFXPlay(); break;
        }
    }

    /// <summary>Plays the break of <paramref name="broken"/>, if it has one.</summary>
    public static void Of(GameObject broken) => broken.GetComponent<BreakSound>()?.BreakSFXPlay();
}
