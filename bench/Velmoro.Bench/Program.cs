using System.Diagnostics;
using Velmoro.Engine;
using Velmoro.Engine.Headless;
using Velmoro.Game;
using Velmoro.Game.Modes.Classic;

// Headless autoplay: time per frame and bytes allocated per frame on the main loop, after warm-up.
// usage: dotnet run -c Release --project bench/Velmoro.Bench [frames] [share] [scene]
int frames = args.Length > 0 ? int.Parse(args[0]) : 6000;
double share = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1.0;

using var rt = new GameRuntime(new HeadlessBackend(), new GameRuntimeOptions { Headless = true, Seed = 1, LogToStandardError = false });
// the classic court by default: the menu would spend the warm-up on the start-up title
string scene = args.Length > 2 ? args[2] : "Basketball";
VelmoroGame.Install(rt, scene, share);

const int warmUp = 600;
for (int i = 0; i < warmUp; i++) rt.RunFrame(1 / 60.0);

long before = GC.GetAllocatedBytesForCurrentThread();
int gcBefore = GC.CollectionCount(0);
var sw = Stopwatch.StartNew();
for (int i = 0; i < frames; i++) rt.RunFrame(1 / 60.0);
sw.Stop();
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

Console.WriteLine($"frames: {frames} (after {warmUp} warm-up), autoplay share {share}");
Console.WriteLine($"classic score at the end: {Score.num}");
Console.WriteLine($"time per frame: {sw.Elapsed.TotalMilliseconds / frames:F3} ms");
Console.WriteLine($"allocated: {allocated} bytes in all, {allocated / (double)frames:F1} bytes per frame");
Console.WriteLine($"gen0 collections: {GC.CollectionCount(0) - gcBefore}");
