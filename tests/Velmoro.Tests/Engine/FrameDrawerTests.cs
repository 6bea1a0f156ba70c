/*
 * Builds small scenes in a headless runtime and checks which sprites a frame draws and in what
 * order. Each sprite's texture carries the object's name, so the backend's last frame can be
 * turned into a list of names. Run sets up a camera and the scene and draws one frame, World and
 * Interface add objects, and Drawn reads the names back. A change made to an object afterwards is
 * checked after another RunFrame.
 */
using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Objects;
using Velmoro.Engine.Rendering;
using Velmoro.Engine.Ui;
using Xunit;

namespace Velmoro.Tests.Engine;

/// <summary>What a frame draws, in order, read from the list the headless backend was given.</summary>
public class FrameDrawerTests
{
    /// <summary>A sprite named after its texture, so the draw list says which one each command is.</summary>
    static Sprite Named(string name) => new(name, new Texture(name, 1, 1, [255, 255, 255, 255]));

    /// <summary>
    /// Layer and order are the sorting keys and creation settles ties, so the order of calls to
    /// this method matters to the tests.
    /// </summary>
    static void World(GameRuntime r, string name, string layer, int order)
    {
        var s = r.CreateObject(name).AddComponent<SpriteRenderer>();
        s.Sprite = Named(name);
        s.SortingLayerName = layer;
        s.SortingOrder = order;
    }

    static void Interface(GameRuntime r, string name, bool overlay = false)
    {
        var image = r.CreateObject(name).AddComponent<Image>();
        image.Sprite = Named(name);
        image.Overlay = overlay;
    }

    /// <summary>
    /// Needs at least one frame to have run, as LastFrame is taken not to be null, and so is the
    /// texture of each item.
    /// </summary>
    static List<string> Drawn(GameRuntime rt)
    {
        var names = new List<string>();
        foreach (var c in ((HeadlessBackend)rt.Backend).LastFrame!.Items) names.Add(c.Texture!.Name);
        return names;
    }

    /// <summary>
    /// Returns with the first frame already drawn. The caller owns the runtime and must dispose it.
    /// </summary>
    static GameRuntime Run(Action<GameRuntime> scene)
    {
        var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, LogToStandardError = false });
        rt.Scenes.Add(0, "Test", r =>
        {
            r.CreateObject("Main Camera").AddComponent<Camera>().Object.Tag = "MainCamera";
            scene(r);
        });
        rt.LoadSceneNow(0);
        rt.RunFrame(1 / 60.0);
        return rt;
    }

    [Fact]
    public void The_world_draws_by_sorting_layer_then_order_then_creation_under_the_interface_and_the_overlay_layer_over_it()
    {
        // scenario: made in an order that matches none of the drawing keys
        using var rt = Run(r =>
        {
            // The layer is compared before the order: "back 9" is drawn beneath "front 0" in spite
            // of its higher number.
            r.DefineSortingLayers("Back", "Default", "Front", SortingLayers.Overlay);
            Interface(r, "card", overlay: true);
            World(r, "front 0", "Front", 0);
            World(r, "default 5 first", "Default", 5);
            Interface(r, "panel");
            World(r, "coin", SortingLayers.Overlay, 0);
            World(r, "default -2", "Default", -2);
            World(r, "back 9", "Back", 9);
            World(r, "default 5 second", "Default", 5);
            World(r, "back -1", "Back", -1);
            Interface(r, "label");
        });
        // expected: layer by layer back to front, each by order, equal orders as made; the
        // interface in creation order over the world but under the overlay layer; overlay elements last
        Assert.Equal(
            ["back -1", "back 9", "default -2", "default 5 first", "default 5 second", "front 0", "panel", "label", "coin", "card"],
            Drawn(rt));
    }

    [Fact]
    public void Layers_defined_again_for_the_next_scene_apply_to_a_kept_sprite_drawn_before()
    {
        // scenario: a kept sprite in front of another in the first scene; the second scene
        // defines the same layers the other way round
        var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, LogToStandardError = false });
        using (rt)
        {
            rt.Scenes.Add(0, "First", r =>
            {
                r.DefineSortingLayers("Low", "Middle", "High");
                var cam = r.CreateObject("Main Camera");
                cam.AddComponent<Camera>();
                // Keeping the camera lets the second scene draw its world without making one of
                // its own.
                r.KeepAcrossLoads(cam);
                World(r, "kept", "High", 0);
                r.KeepAcrossLoads(r.Find("kept")!);
            });
            rt.Scenes.Add(1, "Second", r =>
            {
                // High is now at the back. Had the sprite held on to its place from the first
                // scene, the last of three layers, "kept" would still be drawn over "new".
                r.DefineSortingLayers("High", "Low");
                World(r, "new", "Low", 0);
            });
            rt.LoadSceneNow(0);
            // Not kept, so it goes with the first scene and is absent from the second list.
            World(rt, "old", "Low", 0);
            rt.RunFrame(1 / 60.0);
            Assert.Equal(["old", "kept"], Drawn(rt));

            rt.Scenes.LoadScene("Second");
            // Unlike LoadSceneNow, LoadScene is followed by two frames, which leaves room for the
            // change to happen and for the new scene to be drawn.
            rt.RunFrame(1 / 60.0);
            rt.RunFrame(1 / 60.0);
            Assert.Equal(["kept", "new"], Drawn(rt));
        }
    }

    [Fact]
    public void A_hidden_or_disabled_renderer_or_element_draws_nothing_and_without_a_camera_only_the_interface_draws_on_black()
    {
        using var rt = Run(r =>
        {
            World(r, "shown", "Default", 0);
            World(r, "hidden", "Default", 0);
            World(r, "disabled", "Default", 0);
            Interface(r, "panel");
            Interface(r, "hidden panel");
            Interface(r, "hidden card", overlay: true);
        });
        // Both ways of hiding are tried on the world and on the interface: SetActive acts on the
        // object, Enabled on a single component.
        rt.Find("hidden")!.SetActive(false);
        rt.Find("disabled")!.GetRequired<SpriteRenderer>().Enabled = false;
        rt.Find("hidden panel")!.SetActive(false);
        rt.Find("hidden card")!.GetRequired<Image>().Enabled = false;
        var sky = new Color32(90, 160, 220);
        rt.Find("Main Camera")!.GetRequired<Camera>().BackgroundColor = sky;
        rt.RunFrame(1 / 60.0);
        Assert.Equal(["shown", "panel"], Drawn(rt));
        Assert.Equal(sky, ((HeadlessBackend)rt.Backend).LastFrame!.Background);

        // With no active camera the background goes to black instead of staying at the sky colour
        // of the frame before, and "shown" drops out with the rest of the world.
        rt.Find("Main Camera")!.SetActive(false);
        rt.RunFrame(1 / 60.0);
        Assert.Equal(["panel"], Drawn(rt));
        Assert.Equal(Color32.Black, ((HeadlessBackend)rt.Backend).LastFrame!.Background);
    }
}
