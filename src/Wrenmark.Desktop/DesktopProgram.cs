using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Wrenmark.Art;
using Wrenmark.Desktop.Hosting;
using Wrenmark.Desktop.Platform;
using Wrenmark.Desktop.Startup;
using Wrenmark.Engine;
using Wrenmark.Engine.Data;
using Wrenmark.Engine.Hosting;
using Wrenmark.Engine.Media;
using Wrenmark.Engine.Platform;
using Wrenmark.Engine.Text;
using Wrenmark.Farm;
using Wrenmark.Game;
using Wrenmark.Io;
using Wrenmark.RaylibHost;

namespace Wrenmark.Desktop;

/// <summary>
/// The program from options to exit: data folder and log, the embedded server, the window or the
/// headless loop, the game, the last screenshot, and a clean shutdown.
/// </summary>
public static class DesktopProgram
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    public const int ExitAlreadyRunning = 3;

    public const string SettingsFile = "settings.json";
    public const string AccountScriptPath = "/Portico_Server/Game/Server.php";
    public const string NoDisplayMessage = "No display found; run under a desktop session or xvfb-run, or pass --headless.";

    /// <summary>The game's faces, which the window draws its text in.</summary>
    public static readonly WindowFonts Fonts = new(GameFiles.RegularFont, GameFiles.BoldFont);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ProgramOptions options;
        try
        {
            options = OptionsReader.Read(args);
        }
        catch (OptionError e)
        {
            stderr.WriteLine($"Wrenmark: {e.Message}");
            stderr.WriteLine();
            stderr.WriteLine(OptionsReader.Usage(StartCommand.Describe()));
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(OptionsReader.Usage(StartCommand.Describe()));
            return ExitOk;
        }
        if (options.Version)
        {
            stdout.WriteLine($"Wrenmark {ProgramVersion.Text}");
            return ExitOk;
        }
        if ((options.InstallDesktopEntry || options.Game.DataDir is null) && DataPaths.HomeProblem() is { } homeless)
        {
            stderr.WriteLine($"Wrenmark: {homeless}, so there is no per-user data folder; set HOME to your home folder or pass --data-dir DIR.");
            return ExitFailed;
        }
        if (options.InstallDesktopEntry) return InstallDesktopEntry(stdout, stderr);
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            stderr.WriteLine(NoDisplayMessage);
            return ExitFailed;
        }

        // Taken before anything in the folder is touched, so a second start leaves the first's log,
        // settings and server alone; the system lets go of it when this process ends, however it ends.
        var dataDir = options.Game.DataDir ?? GameFiles.DefaultDataDir();
        DataFolderLock folder;
        try
        {
            folder = DataFolderLock.Take(dataDir);
        }
        catch (DataFolderInUseException e)
        {
            stderr.WriteLine(e.Message);
            return ExitAlreadyRunning;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Wrenmark: the data folder {dataDir} cannot be used: {e.Message}");
            return ExitFailed;
        }

        using var held = folder;

        // Made here, not in the asynchronous part, so that the log below still reaches its file.
        var runtime = new Runtime(TimeProvider.System).MakeCurrent();
        try
        {
            return RunGame(runtime, options with { Game = options.Game with { DataDir = folder.Folder } }, stderr).GetAwaiter().GetResult();
        }
        catch (DataFolderInUseException e)
        {
            // A standalone server on the embedded server's folder.
            stderr.WriteLine(e.Message);
            return ExitAlreadyRunning;
        }
        catch (Exception e)
        {
            if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
            // The log file gets the details, the console one line.
            var toStderr = Log.WriteToStderr;
            Log.WriteToStderr = false;
            Log.Error($"The program stopped: {e}");
            Log.WriteToStderr = toStderr;
            stderr.WriteLine($"Wrenmark stopped: {e.Message} (details in the log)");
            return ExitFailed;
        }
        finally
        {
            Log.CloseFile();
        }
    }

    private static async Task<int> RunGame(Runtime runtime, ProgramOptions options, TextWriter stderr)
    {
        runtime.DataDir = options.Game.DataDir;
        var dataDir = DataPaths.DataDir;
        var logFile = Path.Combine(dataDir, GameFiles.LogFileName);
        // A log written before files were made private may still be readable by everyone.
        PrivateFiles.Restrict(logFile);
        Log.OpenFile(logFile);
        Log.Info($"Wrenmark {ProgramVersion.Text} starting ({(options.Headless ? "headless" : "window")}), data in {dataDir}");

        var game = options.Game with { DataDir = dataDir };
        EmbeddedServer? server = null;
        // The embedded server starts while the window opens, first as it takes about as long; the game
        // needs it only once both are up.
        var serverStart = game.ServerUrl is null
            ? Task.Run(() => EmbeddedServer.StartAsync(dataDir, options.LayIntervalSeconds, options.Ads, options.AdSeconds))
            : null;
        // The pictures and the window's icons are painted (or read) on worker threads while the window opens.
        GameArt.PaintInBackground(Path.Combine(dataDir, GameFiles.ArtCacheFileName));
        var icons = options.Headless ? null : Task.Run(() => AppIconArt.Sizes.Where(s => s <= RaylibBackend.LargestIcon).Select(AppIconArt.Render).ToArray());
        Resources.AddAssembly(typeof(GameEntry).Assembly);
        // Connected while the window opens, and waited for on this thread: an await here would resume
        // the frames on a pool thread, away from the window's GL context.
        var pushStart = FreedesktopNotifications.ConnectAsync(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"),
            runtime.MainThread, TimeSpan.FromSeconds(2));

        IHostBackend? backend = null;
        RaylibAudio? audio = null;
        SettingsStore? settings = null;
        FreedesktopNotifications? push = null;
        try
        {
            var size = options.Window ?? WindowMemory.Load(dataDir);
            if (!options.Headless)
            {
                try
                {
                    var opened = new RaylibBackend(size.Width, size.Height, "Wrenmark", Fonts, options.RenderScale ?? 1);
                    opened.SetIcons(icons!.GetAwaiter().GetResult());
                    backend = opened;
                }
                catch (WindowError e)
                {
                    stderr.WriteLine($"Wrenmark: {e.Message}");
                    return ExitFailed;
                }
            }
            else InstallHeadlessFontMetrics();

            // What needs no server is made while the embedded server may still be starting.
            runtime.ScreenSize = backend?.WindowSize ?? new Vector2(size.Width, size.Height);
            settings = new SettingsStore(Path.Combine(dataDir, SettingsFile));
            PlayerPrefs.Use(settings, runtime);
            GameEntry.Prepare(game);

            if (serverStart is not null)
            {
                // Waited for here, not awaited: the window belongs to this thread.
                server = serverStart.GetAwaiter().GetResult();
                game = game with { ServerUrl = server.BaseUrl, AvatarUrl = game.AvatarUrl ?? server.BaseUrl };
                if (game.AccountUrl is null)
                    game = game with { AccountUrl = server.AccountUrl, AccountCertificate = game.AccountPublicKeyFile is null ? server.AccountCertificate : null };
            }
            // A game server of ours serves the account script as well.
            game = game with { AccountUrl = game.AccountUrl ?? game.ServerUrl!.TrimEnd('/') + AccountScriptPath };
            Log.Info($"Account server at {game.AccountUrl}");

            push = pushStart.GetAwaiter().GetResult();
            try
            {
                GameEntry.Start(runtime, game, push);
            }
            catch (ArgumentException e)
            {
                stderr.WriteLine($"Wrenmark: {e.Message}");
                return ExitUsage;
            }
            // Given after the game has applied the player's switches, so sound off never opens the device.
            if (backend is not null) runtime.Audio.Output = audio = new RaylibAudio(runtime);

            var loop = new FrameLoop(runtime, backend, new Vector2(size.Width, size.Height))
            {
                Upkeep = new MemoryUpkeep(RaylibBackend.TrimNativeHeap),
            };
            // The frame that applied the field is drawn before the loop looks at the stop again.
            Action<Field> onField = _ =>
            {
                Log.Info($"Field shown, {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.00} s after the program started");
                if (options.UntilField) loop.RequestStop();
            };
            Field.FirstShown.Add(onField);
            loop.FirstFrame += () => Log.Info($"First frame shown ({runtime.ScreenSize.X}x{runtime.ScreenSize.Y})");
            // Ctrl+C and a polite kill end the game as closing the window does, settings saved.
            Action<PosixSignalContext> onStopSignal = c =>
            {
                c.Cancel = true;
                loop.RequestStop();
            };
            using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, onStopSignal);
            using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, onStopSignal);
            // Without a window, job control stands for going to the background: Ctrl+Z stops the
            // program as usual and "fg" resumes it, which the game hears as pause and resume.
            using var onStop = options.Headless && !OperatingSystem.IsWindows()
                ? PosixSignalRegistration.Create(PosixSignal.SIGTSTP, _ => loop.ReportPause(true)) : null;
            using var onContinue = options.Headless && !OperatingSystem.IsWindows()
                ? PosixSignalRegistration.Create(PosixSignal.SIGCONT, _ => loop.ReportPause(false)) : null;
            loop.Run(options.Frames, options.Seconds);
            Log.Info(loop.SteadyBytesPerFrame is { } perFrame && loop.SteadyBytesPerMinute is { } perMinute
                ? $"Stopped after {loop.Frames} frames, {loop.Presented} drawn, {loop.Stepped} stepped ({perFrame} B allocated per frame stepped once settled;"
                    + $" {perMinute.FrameThread} B a minute on the frame thread, {perMinute.Process} B a minute in the process;"
                    + $" {loop.Upkeep?.YoungCollections ?? 0} young collections and {loop.Upkeep?.Trims ?? 0} C heap trims between frames)"
                : $"Stopped after {loop.Frames} frames, {loop.Presented} drawn, {loop.Stepped} stepped");
            if (audio?.Summary is { } heard) Log.Info(heard);

            var code = ExitOk;
            if (options.Screenshot is { } shot && backend is not null)
            {
                if (backend.SaveScreenshot(shot)) Log.Info($"Screenshot written to {shot}");
                else
                {
                    stderr.WriteLine($"Wrenmark: the screenshot {shot} could not be written.");
                    code = ExitFailed;
                }
            }
            if (options.DumpDrawList is { } dump && backend is RaylibBackend shown)
            {
                try
                {
                    DrawListFile.Write(dump, loop.Drawn, shown.WindowSize, shown.RenderScale, Fonts);
                    Log.Info($"Draw list of {loop.Drawn.Commands.Count} commands written to {dump}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"Wrenmark: the draw list {dump} could not be written: {e.Message}");
                    code = ExitFailed;
                }
            }
            // Closed in full screen, the window still opens next time at the size it had before.
            if (backend is RaylibBackend window && options.Screenshot is null)
                WindowMemory.Save(dataDir, (int)window.WindowedSize.X, (int)window.WindowedSize.Y);
            return code;
        }
        finally
        {
            // The embedded server stops and the settings are written on worker threads while the rest closes.
            var running = server;
            var serverStop = running is null ? null : Task.Run(() => running.DisposeAsync().AsTask());
            var saving = settings is null ? null : Task.Run(settings.Save);
            try
            {
                // The window first: a player who closed it sees it go at once.
                backend?.Dispose();
                audio?.Dispose();
            }
            finally
            {
                saving?.GetAwaiter().GetResult();
                GameArt.WaitForCacheWrite(TimeSpan.FromSeconds(2));
                push ??= pushStart.IsCompletedSuccessfully ? pushStart.Result : null;
                push?.Dispose();
                if (server is null && serverStart is not null)
                {
                    // The window failed first; the server still has to stop, and its own failure is secondary.
                    try { server = await serverStart; }
                    catch (Exception e) { Log.Warning($"The embedded server did not start either: {e.Message}"); }
                    serverStop = server?.DisposeAsync().AsTask();
                }
                if (serverStop is not null) await serverStop;
            }
        }
    }

    private static int InstallDesktopEntry(TextWriter stdout, TextWriter stderr)
    {
        if (!OperatingSystem.IsLinux())
        {
            stderr.WriteLine("Wrenmark: --install-desktop-entry is for Linux desktops.");
            return ExitFailed;
        }
        try
        {
            var entry = DesktopEntry.Install(DataPaths.XdgDataHome(), DesktopEntry.CurrentCommand());
            stdout.WriteLine($"Wrenmark is in the desktop's menu: {entry}");
            stdout.WriteLine("It starts this file where it is now; run this again after moving it.");
            return ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"Wrenmark: the desktop entry could not be written: {e.Message}");
            return ExitFailed;
        }
    }

    private static void InstallHeadlessFontMetrics()
    {
        try
        {
            FontMetrics.Current = new TrueTypeMetrics(FontFaces.Read(GameFiles.RegularFont), RaylibBackend.TextLayoutScale,
                FontFaces.Read(GameFiles.BoldFont));
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            Log.Warning($"Font metrics of {GameFiles.RegularFont} and {GameFiles.BoldFont} not read ({e.Message}); text layout is approximate.");
        }
    }
}
