namespace Velmoro.Engine;

// Placeholder surface; the real loop lands shortly.
public sealed partial class GameRuntime : IDisposable
{
    public GameRuntime(IPlatformBackend backend, GameRuntimeOptions options) { Backend = backend; Options = options; }
    public IPlatformBackend Backend { get; }
    public GameRuntimeOptions Options { get; }
    public int FrameCount { get; private set; }
    public bool QuitRequested { get; private set; }
    public void RunFrame(double realSeconds) { FrameCount++; }
    public void RequestScreenshot(string path) { }
    public void Dispose() { }
}
