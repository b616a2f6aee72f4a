/*
 * Starts a reference server and the game in one process and steps the scene headlessly through a
 * warm-up. It then reads the thread's allocation counter around each further step and prints the
 * median, lowest, highest and mean. The server and the runtime keep their data in separate folders
 * under one temporary directory.
 */
using System.Numerics;
using Wrenmark.Engine;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Game;
using Wrenmark.Server;

namespace Wrenmark.Benchmarks;

/// <summary>
/// Bytes the main thread allocates per frame of the main scene once it has settled, against the
/// reference server in-process. Run with: dotnet run -c Release --project bench/Wrenmark.Benchmarks -- allocations
/// </summary>
public static class MainSceneAllocations
{
    private const int WarmUpFrames = 240;
    private const int MeasuredFrames = 600;

    public static async Task<int> RunAsync()
    {
        var dir = Directory.CreateTempSubdirectory("wrenmark-bench-").FullName;
        try
        {
            await using var server = await ReferenceServer.StartAsync(new ServerOptions { DataDir = Path.Combine(dir, "server") });
            var runtime = new Runtime().MakeCurrent();
            runtime.ScreenSize = new Vector2(540, 960);
            runtime.DataDir = Path.Combine(dir, "data");
            Log.WriteToStderr = false;
            Resources.AddAssembly(typeof(GameEntry).Assembly);
            FontMetrics.Current = new TrueTypeMetrics(FontFaces.Read(GameFiles.RegularFont), boldTtf: FontFaces.Read(GameFiles.BoldFont));
            var host = new HeadlessHost(runtime);
            GameEntry.Start(runtime, new GameOptions { ServerUrl = server.BaseUrl, AvatarUrl = server.BaseUrl, DeviceId = "bench-device" });

            for (var i = 0; i < WarmUpFrames; i++)
            {
                host.Step();
                host.Settle();
            }

            // Allocated ahead of the first counter reading, so the array itself is not measured.
            var perFrame = new long[MeasuredFrames];
            for (var i = 0; i < MeasuredFrames; i++)
            {
                // The counter covers the calling thread alone, so what the server allocates on
                // other threads is left out. Both readings must stay on one thread: an await
                // between them could resume elsewhere.
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                perFrame[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // Once sorted, the ends are the extremes and index 300 of 600 is the upper of the two
            // middle values.
            Array.Sort(perFrame);
            Console.WriteLine($"Main scene, {runtime.RootTransforms.Count} root objects, update lists {runtime.UpdateListSizes}, {MeasuredFrames} frames after {WarmUpFrames} of warm-up:");
            Console.WriteLine($"  bytes allocated per frame: median {perFrame[MeasuredFrames / 2]}, lowest {perFrame[0]}, highest {perFrame[^1]}, mean {perFrame.Average():F0}");
            return 0;
        }
        finally
        {
            // The server is declared inside the try, so it is disposed before this delete.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
