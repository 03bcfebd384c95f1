/*
 * Forwards static calls to Runtime.Current, looked up anew on each call, so they act on whichever
 * runtime is current at that moment; no state is kept here.
 */
namespace Lumorra.Engine.Core;

/// <summary>Static entry points for components: copies, destruction and lookups in the running world.</summary>
public static class Objects
{
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        Runtime.Current.Instantiate(original, null, null, parent, worldPositionStays: false);
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Runtime.Current.Instantiate(original, position, rotation, parent);
    /// <summary>
    /// Only queues the object: teardown waits for the end-of-frame phase, so it remains in the
    /// world until then. Null or an already destroyed object is ignored, and a template throws.
    /// </summary>
    public static void Destroy(GameObject? go, float delay = 0) => Runtime.Current.Destroy(go, delay);
    public static void Destroy(Component? c) => Runtime.Current.Destroy(c);
    public static void DontDestroyOnLoad(GameObject go) => Runtime.Current.Scenes.DontDestroyOnLoad(go);
    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.FindObjectOfType<T>();
    public static GameObject? Find(string name) => Runtime.Current.Find(name);
    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.FindGameObjectsWithTag(tag);
}
