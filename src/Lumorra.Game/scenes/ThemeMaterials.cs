namespace Lumorra.Game.Scenes;

/// <summary>
/// The fixed-colour materials of the track pieces: road, markers, pickups, scenery. Only the three
/// materials of <see cref="GameTheme"/> change per level; these keep the track readable whatever the palette.
/// </summary>
public sealed class ThemeMaterials
{
    public required Material trackMat, trackEdgeMat, markerMat, coinMat, perfectMat;
    public required Material finishMatA, finishMatB, grenadeMat, crateMat, conveyorMat, conveyorBallMat;
    public required Material buildingsMat, sceneryMat, foliageMat, backgroundMat, crowdMat, characterMat;
    /// <summary>The dark studs that mark an enemy hoop or frame whatever its colour.</summary>
    public required Material hazardMarkMat;

    public static ThemeMaterials Create() => new()
    {
        trackMat = new Material("trackMat", Color.FromHex("#3D3B5C")),
        trackEdgeMat = new Material("trackEdgeMat", Color.White),
        markerMat = new Material("markerMat", Color.White) { Unlit = true },
        coinMat = new Material("coinMat", Color.FromHex("#FFC300")),
        perfectMat = new Material("perfectMat", Color.White) { Unlit = true },
        finishMatA = new Material("finishMatA", Color.White),
        finishMatB = new Material("finishMatB", Color.FromHex("#1B1B1B")),
        grenadeMat = new Material("grenadeMat", Color.FromHex("#2B2D42")),
        crateMat = new Material("crateMat", Color.FromHex("#F7B267")),
        conveyorMat = new Material("conveyorMat", Color.FromHex("#5C5470")),
        conveyorBallMat = new Material("conveyorBallMat", Color.FromHex("#F1FAEE")),
        buildingsMat = Glow(new Material("buildingsMat", Color.FromHex("#4A4E69")), "#22223B"),
        sceneryMat = new Material("sceneryMat", Color.FromHex("#9A8C98")),
        foliageMat = new Material("foliageMat", Color.FromHex("#52B788")),
        backgroundMat = new Material("backgroundMat", Color.FromHex("#C9ADA7")) { Unlit = true },
        crowdMat = new Material("crowdMat", Color.FromHex("#F2E9E4")),
        characterMat = new Material("characterMat", Color.White),
        hazardMarkMat = new Material("hazardMarkMat", Color.FromHex("#1B1030")),
    };

    static Material Glow(Material m, string hex)
    {
        m.SetColor(Material.EmissionColor, Color.FromHex(hex));
        return m;
    }
}
