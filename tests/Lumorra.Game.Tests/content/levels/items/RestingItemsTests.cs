/*
 * Walks the items of the shipped tracks and checks that the extent of each item's RestWhenFar is
 * large enough. The extent is compared with the distance from the item's root to each of its parts
 * and to the nodes of any path it glides along. Both are measured in world space, so scale and
 * rotation count.
 */
namespace Lumorra.Game.Tests.Content.Levels.Items;

/// <summary>The shipped tracks' items rest far from the ring, each reaching as far as its parts go.</summary>
public class RestingItemsTests
{
    /// <summary>
    /// Yields the transform itself first and then its descendants, so an item's root is checked
    /// along with its parts.
    /// </summary>
    static IEnumerable<Transform> Under(Transform t) => new[] { t }.Concat(t.Children.SelectMany(Under));

    [Fact]
    public void Every_item_but_the_colour_flow_rests_when_far_and_its_extent_covers_its_parts_and_its_glide_path()
    {
        foreach (var track in Enum.GetValues<LevelSet>().SelectMany(s => LevelLibrary.Shipped[s]))
        {
            var items = track.Transform.Children.Single(c => c.GameObject.Name == "Items");
            // Paths are gathered from the whole track, because a glider's path need not lie under
            // the glider.
            var paths = Under(track.Transform).Select(t => t.GameObject.GetComponent<TweenPath>()).OfType<TweenPath>().ToList();
            foreach (var item in items.Children)
            {
                var rest = item.GameObject.GetComponent<RestWhenFar>();
                // The colour flow must have no resting component at all, so there is no extent to
                // check.
                if (item.GameObject.Name == "colorFlow") { Assert.Null(rest); continue; }
                Assert.True(rest != null, $"{track.Name}/{item.GameObject.Name} never rests");
                foreach (var part in Under(item))
                    Assert.True(Vector3.Distance(part.Position, item.Position) <= rest.Extent, $"{track.Name}/{part.GameObject.HierarchyPath} lies beyond its item's extent");
                foreach (var glide in Under(item).Select(t => t.GameObject.GetComponent<pathCustomTween>()).OfType<pathCustomTween>().Where(g => g.usePathTween))
                {
                    // The glider names its path through an enum value; Single makes the test fail
                    // if no path, or more than one, bears that name.
                    var path = paths.Single(p => p.pathName == glide.currentPathType.ToString());
                    // Nodes are local to the path's transform and must be brought into world space
                    // before they are measured.
                    foreach (var node in path.nodes)
                        Assert.True(Vector3.Distance(path.Transform.TransformPoint(node), item.Position) <= rest.Extent, $"{track.Name}/{item.GameObject.Name}: its glide path leaves its extent");
                }
            }
        }
    }
}
