using Velmoro.Engine;
using Velmoro.Engine.Animation;
using Velmoro.Engine.Headless;
using Xunit;

namespace Velmoro.Tests.Engine;

public class AnimatorTests
{
    [Theory]
    // scenario: time scale while a 0.4 s clip plays / frame tick on which its end event comes (0: never in 120)
    [InlineData(1f, 24)]
    [InlineData(0.5f, 48)]
    [InlineData(0f, 0)]
    public void A_triggered_clip_plays_in_game_time_and_calls_its_end_event_once(float timeScale, int endFrame)
    {
        using var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, LogToStandardError = false });
        var samples = new List<float>();
        var ends = new List<int>();
        Animator? animator = null;
        rt.Scenes.Add(0, "Anim", r =>
        {
            animator = r.CreateObject("Fader").AddComponent<Animator>();
            animator.AddState("Fade", new AnimationClip("Fade", 0.4f, samples.Add), () => ends.Add(r.FrameCount + 1));
        });
        rt.LoadSceneNow(0);
        rt.Time.TimeScale = timeScale;
        animator!.SetTrigger("Fade");
        for (int i = 0; i < 120; i++)
        {
            // a second trigger while it plays neither restarts it nor calls the end twice
            if (i == 5) animator.SetTrigger("Fade");
            rt.RunFrame(1 / 60.0);
        }
        if (endFrame == 0)
        {
            Assert.Empty(ends);
            Assert.All(samples, s => Assert.Equal(0f, s));
            return;
        }
        Assert.Equal([endFrame], ends);
        Assert.Equal(1f, samples[^1]);
        Assert.False(animator.IsPlaying);
        // the share played only grows
        for (int i = 1; i < samples.Count; i++) Assert.True(samples[i] >= samples[i - 1]);
    }
}
