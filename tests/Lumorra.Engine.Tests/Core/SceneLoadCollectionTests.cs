namespace Lumorra.Engine.Tests.Core;

/// <summary>
/// A load collects its garbage before play: when the collector widens that collection to the oldest generation
/// (its budget spent), the collection still ends inside the load instead of running on in the background into
/// the first frames, where its pauses and the allocation counter's false bytes would land.
/// </summary>
public sealed class SceneLoadCollectionTests : EngineTestBase
{
    [Fact]
    public void A_load_whose_collection_reaches_the_oldest_generation_ends_it_before_returning()
    {
        var rt = new Runtime(new RuntimeOptions { BuildList = [new SceneDefinition("Empty", _ => { })] });
        var kept = new List<object[]>();
        try
        {
            // Each round's survivors are promoted by the load's collection, spending the oldest generation's budget
            // until a load's collection is widened to it. The collector makes the first such collection blocking on
            // its own, and runs the later ones in the background unless told otherwise: three are watched.
            int widened = 0;
            for (int round = 0; round < 60 && widened < 3; round++)
            {
                kept.Add(Survivors());
                int full = GC.CollectionCount(2);
                long lastBlocking = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
                rt.Scenes.OpenNow(0);
                if (GC.CollectionCount(2) == full) continue;
                widened++;
                Assert.True(lastBlocking != GC.GetGCMemoryInfo(GCKind.FullBlocking).Index,
                    $"The load's full collection number {widened} was still running when the load returned.");
            }
            Assert.Equal(3, widened);
        }
        finally
        {
            rt.Shutdown();
            kept.Clear();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        }
    }

    static object[] Survivors()
    {
        var many = new object[200_000];
        for (int i = 0; i < many.Length; i++) many[i] = new byte[16];
        return many;
    }
}
