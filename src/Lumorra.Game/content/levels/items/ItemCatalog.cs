/*
 * Gathers the templates of the item classes into one fixed array and indexes it by name, so that
 * the item name in a placement can be turned into its template.
 */
namespace Lumorra.Game.Content.Levels.Items;

/// <summary>Every item template a level may place, by name.</summary>
public static class ItemCatalog
{
    static readonly ItemTemplate[] s_all =
    {
        MarkerItems.Direction, MarkerItems.Progress, MarkerItems.Finish,
        ObstacleItems.Gate, ObstacleItems.Posts, ObstacleItems.Core,
        PickupItems.Coin, PickupItems.CoinGroup, PickupItems.Perfect,
        HazardItems.Enemy, HazardItems.Breakable, HazardItems.Grenade, HazardItems.Launcher, HazardItems.Conveyor,
        CharacterItems.Character, CharacterItems.Crowd, CharacterItems.PuckItem, CharacterItems.FacingVolume, SceneryItems.Scenery, SceneryItems.Background,
        LivingSceneryItems.GlidePath, LivingSceneryItems.Glider, LivingSceneryItems.Spinner, LivingSceneryItems.FlowerGear,
        LivingSceneryItems.Balloon, LivingSceneryItems.BackgroundLoop, LivingSceneryItems.ColorFlow,
    };

    /// <summary>
    /// Must stay below s_all, because static fields initialise in the order they are written. Two
    /// templates with the same name make ToDictionary throw, and the class then fails to load.
    /// </summary>
    static readonly Dictionary<string, ItemTemplate> s_byName = s_all.ToDictionary(t => t.Name, StringComparer.Ordinal);

    public static IReadOnlyList<ItemTemplate> All => s_all;
    public static IEnumerable<string> Names => s_all.Select(t => t.Name);
    /// <summary>
    /// Case counts, and an unknown name gives null.
    /// </summary>
    public static ItemTemplate? Find(string name) => s_byName.GetValueOrDefault(name);
}
