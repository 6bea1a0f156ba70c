using System.Numerics;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Engine.Objects;
using Xunit;

namespace Velmoro.Tests.Engine;

public class PoolingTests
{
    sealed class Life : Component
    {
        public int Starts;
        public override void OnSceneStart() => Starts++;
    }

    [Fact]
    public void A_pooled_copy_comes_back_fresh_and_a_late_destroy_for_its_old_life_misses_it()
    {
        using var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, LogToStandardError = false });
        rt.Scenes.Add(0, "Test", _ => { });
        rt.LoadSceneNow(0);
        int built = 0;
        var template = new Template("Spark", r =>
        {
            built++;
            var o = r.CreateObject("Spark");
            o.Transform.LocalScale = new Vector3(2, 2, 1);
            o.AddComponent<Life>();
            return o;
        }, pooled: true);

        var first = rt.Instantiate(template, new Vector3(1, 1, 0));
        rt.RunFrame(1 / 60.0);
        rt.Destroy(first, 10f);          // a late destroy for this life
        first.Transform.LocalScale = new Vector3(5, 5, 1);
        rt.Destroy(first);
        rt.RunFrame(1 / 60.0);
        Assert.Null(rt.Find("Spark"));

        var second = rt.Instantiate(template, new Vector3(3, 4, 0));
        rt.RunFrame(1 / 60.0);
        Assert.Same(first, second);
        Assert.Equal(1, built);
        Assert.False(second.IsDestroyed);
        Assert.Equal(new Vector3(3, 4, 0), second.Position);
        Assert.Equal(new Vector3(2, 2, 1), second.Transform.LocalScale);
        Assert.Equal(2, second.GetRequired<Life>().Starts);

        for (int i = 0; i < 700; i++) rt.RunFrame(1 / 60.0); // past the old life's 10 s
        Assert.False(second.IsDestroyed);
        Assert.NotNull(rt.Find("Spark"));
    }
}
