/*
 * Gives the scene tests their fixture folder, beside the test binaries, and a new registry and
 * source on each call.
 */
namespace LittleBaker.Platform.Tests.Scenes;

internal static class Fixtures
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "Scenes", "Fixtures");

    /// <summary>
    /// Elsewhere.Counter must stay out of this list, since registering a second class named Counter
    /// throws.
    /// </summary>
    public static ComponentRegistry Registry()
    {
        var registry = new ComponentRegistry();
        registry.Register<Kitchen>();
        registry.Register<Shelf>();
        registry.Register<TapButton>();
        registry.Register<Pointer>();
        registry.Register<Picture>();
        registry.Register<Speaker>();
        registry.Register<Counter>();
        registry.Register<TouchProbe>();
        registry.Register<SceneSwitch>();
        registry.Register<Cupboard>();
        registry.Register<Doorbell>();
        return registry;
    }

    public static SceneFileSource Source() => new(Root, Registry());
}
