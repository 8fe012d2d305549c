using Lanternfall;
using Lanternfall.Engine;
using Lanternfall.Engine.Audio;
using Lanternfall.Engine.Core;
using Lanternfall.Engine.Input;
using Lanternfall.Engine.Tweening;
using Lanternfall.Engine.Platform;
using Lanternfall.Engine.RaylibBackend;
using Lanternfall.Game.UI.Sound;

return GameLauncher.Run(args);

namespace Lanternfall
{
    /// <summary>Parses the command line, opens the window (or not), runs the host and prints the run summary.</summary>
    public static class GameLauncher
    {
        /// <summary>The folder under the user's config and data folders that holds settings, profile and logs.</summary>
        public const string AppFolder = "Lanternfall";

        /// <summary>Runs the game; watching a replay from the game (and coming back from it) starts a fresh host.</summary>
        public static int Run(string[] args)
        {
            Lanternfall.Game.Core.StartupStages.Mark("main");
            while (true)
            {
                int code = RunOnce(args, out var next);
                if (next is null) return code;
                args = next;
            }
        }

        // The game's code is compiled in the background, so the first shot, hit or menu of a battle does not wait for
        // the compiler; the start-up's own code comes precompiled, so on the way to the title it would only compete.
        private static void BeginCodeWarmup() => CodeWarmup.Begin(typeof(GameHost), typeof(Lanternfall.Game.GameSetup), typeof(GameLauncher));

        // The command line without a replay to watch, the options that only a replay takes, nor a battle to go straight into.
        private static string[] WithoutReplay(string[] args)
        {
            var kept = new List<string>();
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] is "--replay" or "--replay-speed" or "--map" or "--screenshot" or "--at") { i++; continue; }
                if (args[i] is "--return-to-game" or "--autoplay" or "--resume") continue;
                kept.Add(args[i]);
            }
            return kept.ToArray();
        }

        private static int RunOnce(string[] args, out string[]? next)
        {
            next = null;
            LaunchOptions.ExtraOptions["--replay-speed"] = true;
            LaunchOptions.ExtraOptions["--return-to-game"] = false;
            LaunchOptions.ExtraOptions["--resume"] = false;
            LaunchOptions.ExtraOptions["--language"] = true;
            LaunchOptions.ExtraOptions["--print-profile"] = false;
            LaunchOptions.ExtraOptions["--menu-tab"] = true;
            LaunchOptions.ExtraOptions["--dialog"] = true;
            LaunchOptions.ExtraOptions["--atlas-filter"] = true;
            LaunchOptions.ExtraOptions["--ref-height"] = true;
            LaunchOptions.ExtraOptions["--autoplay"] = false;
            LaunchOptions.ExtraOptions["--alloc-probe"] = false;
            LaunchOptions.ExtraOptions["--fixed-step"] = false;
            LaunchOptions.ExtraOptions["--demo-page"] = true;
            LaunchOptions.ExtraOptions["--map"] = true;
            LaunchOptions.ExtraOptions["--character"] = true;
            LaunchOptions.ExtraOptions["--gun"] = true;
            LaunchOptions.ExtraOptions["--colliders"] = false;
            LaunchOptions.ExtraOptions["--runs"] = true;
            LaunchOptions.ExtraOptions["--time-limit"] = true;
            LaunchOptions.ExtraOptions["--open-menu"] = true;
            LaunchOptions.ExtraOptions["--stand-still"] = true;
            LaunchOptions.ExtraOptions["--end-page"] = true;
            LaunchOptions.ExtraOptions["--title-screen"] = true;
            LaunchOptions.ExtraOptions["--theme"] = true;
            LaunchOptions.ExtraOptions["--bot-prefers"] = true;
            LaunchOptions.ExtraOptions["--status-show"] = true;
            LaunchOptions.ExtraOptions["--dev"] = false;
            LaunchOptions.ExtraOptions["--boss-at"] = true;
            LaunchOptions.ExtraOptions["--boss"] = true;
            LaunchOptions.ExtraOptions["--darkness"] = true;
            LaunchOptions.ExtraOptions["--simulate"] = true;
            LaunchOptions.ExtraOptions["--jobs"] = true;
            LaunchOptions.ExtraOptions["--replay"] = true;
            var options = LaunchOptions.Parse(args, out var error);
            Lanternfall.Game.Core.StartupStages.Mark("options");
            if (options is null)
            {
                // A value out of range is one line; an option the game does not know shows what it does know.
                if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine($"error: {error}");
                if (string.IsNullOrEmpty(error) || error.StartsWith("unknown option", StringComparison.Ordinal)) Console.Error.WriteLine(LaunchOptions.Usage);
                return string.IsNullOrEmpty(error) ? 0 : 2;
            }

            if (options.ExportSoundsDir is not null)
            {
                if (Lanternfall.Engine.Platform.AppPaths.CheckFolder(options.ExportSoundsDir) is { } badExport)
                {
                    Console.Error.WriteLine($"error: --export-sounds {badExport}");
                    return 2;
                }
                SoundExport.WriteAll(options.ExportSoundsDir, Console.Out);
                return 0;
            }

            AppPaths.UseAppFolder(AppFolder);
            if (options.DataDir is not null && AppPaths.CheckFolder(options.DataDir) is { } badDir)
            {
                Console.Error.WriteLine($"error: --data-dir {badDir}");
                return 2;
            }
            if (options.Extra.ContainsKey("print-profile"))
            {
                AppPaths.UseSingleFolder(options.DataDir);
                return Lanternfall.Game.Save.ProfileCheck.Print(Console.Out, Console.Error);
            }

            // The balance simulator runs this program again for every run; it opens nothing itself.
            if (options.Extra.ContainsKey("simulate")) return Simulator.Run(options, Console.Out, Console.Error);
            // The atlas's painting and the first scenes' content, on workers while the window opens and the rest starts.
            Lanternfall.Game.Core.StartupWarmup.Begin();

            // Checked before anything opens: these read only the shipped content.
            Lanternfall.Game.Enemies.MapData? map = null;
            if (options.Extra.TryGetValue("map", out var mapName))
            {
                map = Lanternfall.Game.Enemies.MapCatalog.Find(mapName);
                if (map is null)
                {
                    Console.Error.WriteLine($"error: unknown map '{mapName}' (known: {string.Join(", ", Lanternfall.Game.Enemies.MapCatalog.Names)})");
                    return 2;
                }
            }
            float timeLimit = 0f;
            if (options.Extra.TryGetValue("time-limit", out var limitText))
            {
                if (!float.TryParse(limitText, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out timeLimit)
                    || !float.IsFinite(timeLimit) || timeLimit <= 0)
                {
                    Console.Error.WriteLine("error: --time-limit needs a number of seconds");
                    return 2;
                }
            }
            float bossAt = -1f;
            if (options.Extra.TryGetValue("boss-at", out var bossAtText)
                && (!float.TryParse(bossAtText, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out bossAt)
                    || !float.IsFinite(bossAt) || bossAt < 0 || bossAt > 86400))
            {
                Console.Error.WriteLine("error: --boss-at needs a number of seconds from 0 to 86400");
                return 2;
            }
            string firstBoss = options.Extra.GetValueOrDefault("boss") ?? "";
            if (firstBoss.Length > 0 && !Lanternfall.Game.Enemies.MonsterTemplates.Roster.Any(m => m.boss && m.name == firstBoss))
            {
                Console.Error.WriteLine($"error: unknown boss '{firstBoss}' (known: {string.Join(", ", Lanternfall.Game.Enemies.MonsterTemplates.Roster.Where(m => m.boss).Select(m => m.name))})");
                return 2;
            }

            int darkness = -1;
            if (options.Extra.TryGetValue("darkness", out var darknessText)
                && (!int.TryParse(darknessText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out darkness)
                    || darkness < 0 || darkness > 15))
            {
                Console.Error.WriteLine("error: --darkness needs a whole number from 0 to 15");
                return 2;
            }
            if (OptionChecks.Check(options) is { } optionError)
            {
                Console.Error.WriteLine($"error: {optionError}");
                return 2;
            }

            // A replay brings its own seed, set-up, frame deltas and input; it is checked before anything opens.
            Lanternfall.Game.Run.Replays.ReplayPlayback? playback = null;
            if (options.Extra.TryGetValue("replay", out var replayPath))
            {
                var file = Lanternfall.Game.Run.Replays.ReplayFile.Read(replayPath, out var replayProblem);
                if (file is null)
                {
                    Console.Error.WriteLine($"error: {replayProblem}");
                    return 2;
                }
                playback = new Lanternfall.Game.Run.Replays.ReplayPlayback(file, replayPath);
            }
            int replaySpeed = 1;
            if (options.Extra.TryGetValue("replay-speed", out var speedText)
                && (!int.TryParse(speedText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out replaySpeed)
                    || Array.IndexOf(Lanternfall.Game.Run.Replays.ReplayControls.Speeds, replaySpeed) < 0))
            {
                Console.Error.WriteLine("error: --replay-speed needs 1, 2, 4 or 8");
                return 2;
            }
            int width = playback is not null && !options.SizeGiven ? playback.ScreenWidth : options.Width;
            int height = playback is not null && !options.SizeGiven ? playback.ScreenHeight : options.Height;

            bool fixedStep = options.Extra.ContainsKey("fixed-step");
            // The backend choice: raylib's window, or none; headless text still goes through raylib's CPU rasterizer.
            IHostBackend backend;
            try
            {
                backend = options.Headless
                    ? new NullBackend(width, height) { GlyphRasterizer = new RaylibGlyphRasterizer() }
                    : new RaylibHostBackend(new WindowOptions { Title = "Lanternfall", Width = width, Height = height, VSync = !fixedStep });
            }
            catch (WindowUnavailableException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return 2;
            }

            // --fixed-step: a window on fixed 1/60 s frames drawn as fast as it can (long checks, screenshots late in a run).
            // The host owns everything set from here on; it is opened first so that nothing set below is lost.
            // Two physics steps at most per frame: past 40 ms a frame slows the game down rather than running more
            // steps, which would make the next frame slower still. Recording and playback share the rule.
            using var host = new GameHost(new HostOptions { Backend = backend, Seed = playback?.HostSeed ?? options.Seed, Clock = (IClock?)playback?.Clock ?? (fixedStep ? new ManualClock(1.0 / 60.0) : null), MaxFixedStepsPerFrame = 2 });
            RunReport.Clear();
            Lanternfall.Game.Core.StartupStages.Mark("host");
            AppPaths.UseSingleFolder(options.DataDir);
            // One game per data folder: a second one plays, but writes neither the profile nor the settings (and
            // keeps a log of its own, so the first game's log is not cut short).
            using var folderLock = DataFolderLock.TryAcquire(AppPaths.DataDir, out int folderOwner, out string? lockProblem);
            bool folderInUse = folderLock is null && folderOwner != 0;
            EngineLog.OpenFile(Path.Combine(AppPaths.LogDir, folderInUse ? $"lanternfall-{Environment.ProcessId}.log" : "lanternfall.log"));
            // The font is read on a worker too, once the log is open (its lines belong in it).
            Lanternfall.Engine.Rendering.Text.Fonts.LoadInBackground();
            if (folderInUse)
            {
                Console.Error.WriteLine($"warning: {lockProblem}; playing without saving");
                EngineLog.Warning($"{lockProblem}; playing without saving");
                Lanternfall.Game.Save.SaveSystem.ReadOnlyReason = lockProblem;
                Settings.ReadOnly = true;
                RunReport.Set("readOnly", true);
            }
            else if (folderLock is null) EngineLog.Warning($"No lock on the data folder: {lockProblem}");
            Settings.Load();
            if (Settings.LoadProblem is not null) Lanternfall.Game.Save.SaveNotice.Post(Lanternfall.Game.Save.SaveNotice.SettingsKey);
            if (options.Extra.TryGetValue("theme", out var themeName))
            {
                if (!Enum.TryParse<Lanternfall.Game.Meta.Theme>(themeName, ignoreCase: true, out var theme) || !Enum.IsDefined(theme) || int.TryParse(themeName, out _))
                {
                    Console.Error.WriteLine($"error: --theme needs one of {string.Join(", ", Enum.GetNames<Lanternfall.Game.Meta.Theme>())}, got '{themeName}'");
                    EngineLog.CloseFile();
                    return 2;
                }
                Settings.SetInt(Lanternfall.Game.Meta.SkinManager.ThemeKey, (int)theme);
            }
            playback?.ApplySettings();
            Lanternfall.Game.UI.Options.GameOptions.EnsureDefaults();
            foreach (var assignment in options.Sets)
            {
                if (Lanternfall.Game.UI.Options.GameOptions.ApplyAssignment(assignment) is { } setError)
                {
                    Console.Error.WriteLine($"error: {setError}");
                    return 2;
                }
            }
            var language = Lanternfall.Game.UI.LanguageSetter.StartUp(options.Extra.GetValueOrDefault("language"));
            RunReport.Set("language", Lanternfall.Game.UI.LocalizationSystem.ColumnCodes[(int)language]);
            Lanternfall.Game.Core.StartupStages.Mark("settings");
            BattleOptions.Apply(options);
            // A development build: the developer readouts, the game log, and loud reports of missing systems.
            if (options.Extra.ContainsKey("dev")) Lanternfall.Game.Services.VersionStyle.Instance.IsGM = true;
            Lanternfall.Game.Services.VersionStyle.Instance.Apply();

            PlaceholderScene.Register();
            SceneManager.Register(Lanternfall.Engine.UI.Samples.UISample.SceneName, _ => Lanternfall.Engine.UI.Samples.UISample.CreateScene());
            Lanternfall.Game.UI.LanguageSampleScene.Register();
            Lanternfall.Game.UI.MenuShowcaseScene.Register();
            Lanternfall.Game.UI.MenuShowcaseScene.StartTab = options.Extra.GetValueOrDefault("menu-tab") ?? "guns";
            Lanternfall.Game.UI.MenuShowcaseScene.StartDialog = options.Extra.GetValueOrDefault("dialog") ?? "";
            Lanternfall.Game.Enemies.HordeSampleScene.Register();
            Lanternfall.Game.Player.ArsenalSampleScene.Register();
            DemoScene.StartPage = options.Extra.GetValueOrDefault("demo-page") ?? "atlas";
            DemoScene.Register();
            ArtScenes.Register(options.Extra.GetValueOrDefault("atlas-filter"), int.TryParse(options.Extra.GetValueOrDefault("ref-height"), out int refHeight) ? refHeight : 0);
            Lanternfall.Game.GameSetup.RegisterAll();
            Lanternfall.Game.Core.StartupStages.Mark("registered");
            Lanternfall.Game.Run.BattleMenus.OpenOnStart = options.Extra.GetValueOrDefault("open-menu") ?? "";
            // Headless, nobody can press the change log's Close.
            Lanternfall.Game.Services.Changelog.WaitsForPlayer = !options.Headless;
            if (map is not null)
            {
                Lanternfall.Game.Enemies.SelectedMap.MapData = map;
                RunReport.Set("map", map.name);
            }
            // Shortens every timed map of this run (autoplayed loops, checks).
            Lanternfall.Game.Run.BattleSetup.TimeLimit = timeLimit;
            Lanternfall.Game.Enemies.BossSchedule.FirstBossAt = bossAt;
            Lanternfall.Game.Enemies.BossSchedule.FirstBoss = firstBoss;
            if (darkness >= 0) Lanternfall.Game.Run.BattleSetup.Darkness = darkness;
            if (playback is not null)
            {
                playback.ApplyBattleSetup();
                if (Lanternfall.Game.Enemies.SelectedMap.MapData is { } replayMap) RunReport.Set("map", replayMap.name);
            }

            if (options.Extra.TryGetValue("stand-still", out var stillText))
            {
                if (!float.TryParse(stillText, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float still) || still < 0 || still > 86400)
                {
                    Console.Error.WriteLine("error: --stand-still needs a number of seconds from 0 to 86400");
                    return 2;
                }
                Lanternfall.Game.Run.BattleSetup.AutoplayStandsStillAfter = still;
            }
            if (options.Extra.TryGetValue("end-page", out var endPage))
            {
                if (endPage is not ("scores" or "report"))
                {
                    Console.Error.WriteLine("error: --end-page needs scores or report");
                    return 2;
                }
                Lanternfall.Game.Run.EndScreenUIC.OpenReportFirst = endPage == "report";
            }

            if (options.Extra.TryGetValue("title-screen", out var titleScreen))
            {
                var parts = titleScreen.Split(':');
                int tab = 0;
                if (parts[0] is not ("achievements" or "powerups" or "runes" or "themes" or "skins" or "support" or "agreement" or "history") || parts.Length > 2
                    || (parts.Length == 2 && !(parts[0] == "history" && parts[1] == "report") && (parts[0] != "powerups" || !int.TryParse(parts[1], out tab) || tab < 1 || tab > 4)))
                {
                    Console.Error.WriteLine("error: --title-screen needs achievements, runes, powerups, powerups:TAB (TAB 1 to 4), themes, skins, support, agreement, history or history:report");
                    return 2;
                }
                Lanternfall.Game.UI.TitleScreen.TitleMainMenuState.OpenOnStart = titleScreen == "history:report" ? titleScreen : parts[0];
                Lanternfall.Game.UI.Catalogue.PowerupController.StartTab = Math.Max(0, tab - 1);
            }

            // Naming a map without a scene goes straight into a battle.
            string scene = options.Scene ?? (map is not null || playback is not null ? Lanternfall.Game.Run.BattleScene.Name : Lanternfall.Game.UI.TitleScreen.LoadingScene.Name);
            if (!SceneManager.HasScene(scene))
            {
                Console.Error.WriteLine($"error: unknown scene '{scene}' (known: {string.Join(", ", SceneManager.SceneNames)})");
                EngineLog.CloseFile();
                return 2;
            }

            // The title's way to a battle leaves the player time for the warm-up; a battle started at once needs it now.
            if (scene != Lanternfall.Game.UI.TitleScreen.LoadingScene.Name) BeginCodeWarmup();

            // Bots drive InputSystem.Current.Scripted: the only device headless, layered over the real ones in a window.
            Lanternfall.Game.Core.GameServices.Install(host);
            IInputSource? liveInput = InputSystem.Current!.Source;
            bool resuming = playback is not null && options.Extra.ContainsKey("resume");
            if (playback is not null)
            {
                Lanternfall.Game.Run.Replays.ReplaySystem.Current!.Play(playback);
                InputSystem.Current!.Source = playback.Input;
            }
            if (options.Extra.ContainsKey("colliders") && host.GetSystem<Lanternfall.Engine.Physics.PhysicsSystem2D>() is { } physics) physics.DrawColliders = true;
            // A window the command line did not size or fix for a screenshot opens as the options say.
            if (!options.Headless && !options.SizeGiven && options.ScreenshotPath is null && !fixedStep && playback is null)
                Lanternfall.Game.UI.Options.OptionsApplier.ApplyWindowAtStart();
            // Made on a worker while the first scenes come up; the log line follows once the effects are done.
            var soundsMade = GameSounds.LoadInBackground().ContinueWith(_ => EngineLog.Info($"Sound effects made in {GameSounds.EffectsMilliseconds:0} ms (in the background); music loops continue"), TaskScheduler.Default);
            EngineLog.Info($"Lanternfall starting: scene {scene}, seed {GameRandom.Seed}, {(options.Headless ? "headless" : "window")}, data in {AppPaths.DataDir}");
            // The static data exists before any scene is built: a scene started directly (a map, --scene Battle)
            // reads a fresh profile, which takes its gifts and clear entries from it.
            Lanternfall.Game.Core.StartupStages.Mark("services");
            Lanternfall.Game.Meta.GameStaticData.Create();
            Lanternfall.Game.Core.StartupStages.Mark("staticData");
            SceneManager.LoadSceneNow(scene);
            Lanternfall.Game.Core.StartupStages.Mark("firstSceneBuilt");

            var stats = new FrameStats();
            var wall = System.Diagnostics.Stopwatch.StartNew();
            bool limited = options.Frames is not null || options.Seconds is not null;
            bool screenshotDone = false;
            int exitCode = 0;
            if (options.ScreenshotPath is not null)
            {
                host.ScreenshotTaken += (path, ok) =>
                {
                    screenshotDone = true;
                    if (ok) EngineLog.Info($"Screenshot saved to {path}");
                    else
                    {
                        EngineLog.Error($"Screenshot could not be saved to {path}");
                        exitCode = 1;
                    }
                };
            }

            bool Stop()
            {
                if (playback is not null && !resuming && playback.Reader.Finished && options.Headless) return true;
                // An autoplayed run ends when its closing sequence is over (after the screenshot, when one is asked
                // for: the end screen is worth a picture).
                if (Lanternfall.Game.Run.BattleSetup.Autoplay && Lanternfall.Game.Run.RunOutcome.Closed
                    && Lanternfall.Game.Run.RunOutcome.Runs.Count >= Lanternfall.Game.Run.BattleSetup.Runs
                    && (options.ScreenshotPath is null || screenshotDone)) return true;
                if (options.Frames is int f && Time.FrameCount >= f) return true;
                if (options.Seconds is double s && Time.UnscaledTime >= s - 1e-9) return true;
                if (options.ScreenshotPath is not null)
                {
                    if (screenshotDone) return true;
                    if (Time.UnscaledTime >= options.ScreenshotAt - 1e-9) host.RequestScreenshot(options.ScreenshotPath);
                }
                return false;
            }

            // Start-up: process start to the first frame of the title that takes input.
            Action<object?, object?>? onTitle = null;
            onTitle = (_, _) =>
            {
                // One clock reading for both figures, so the title time is the last stage's time.
                Lanternfall.Game.Core.StartupStages.Mark("titleInteractive");
                double ms = Lanternfall.Game.Core.StartupStages.Marks.First(m => m.Key == "titleInteractive").Value;
                RunReport.Set("titleMs", Math.Round(ms));
                BeginCodeWarmup();
                RunReport.Set("startupStages", Lanternfall.Game.Core.StartupStages.ToJson());
                RunReport.Set("startupCollections", GC.CollectionCount(0));
                RunReport.Set("startupAllocatedMB", Math.Round(GC.GetTotalAllocatedBytes() / 1048576.0, 1));
                EngineLog.Info($"Title interactive {ms:0} ms after the process started");
                Lanternfall.Game.Core.NotificationCenter.instance.RemoveObserver(onTitle!, Lanternfall.Game.UI.TitleScreen.TitleMainMenuState.TitleInteractiveEvent);
            };
            Lanternfall.Game.Core.NotificationCenter.instance.AddObserver(onTitle, Lanternfall.Game.UI.TitleScreen.TitleMainMenuState.TitleInteractiveEvent);
            // The first scene was built just now: its first frames start its objects.
            stats.SceneLoaded();
            SceneManager.SceneLoaded += scene =>
            {
                stats.SceneLoaded();
                Lanternfall.Game.Core.StartupStages.Mark(scene.Name + "Built");
            };
            host.FrameEnded += () =>
            {
                if (Time.FrameCount <= 2) Lanternfall.Game.Core.StartupStages.Mark($"frame{Time.FrameCount}");
            };
            // The autoplay bot's own bytes are counted apart: they are the stand-in player's, not the game's.
            long botBytesSeen = 0;
            host.FrameEnded += () =>
            {
                long bot = Lanternfall.Game.Run.AutoplayBot.AllocatedBytes;
                stats.Add(host.LastSimulationMs, host.LastFrameAllocatedBytes, Time.FrameDeltaTime == 0f, bot - botBytesSeen);
                botBytesSeen = bot;
            };
            // The window's drawing: submitting the frame's draw lists and handing the frame to the window.
            double drawMsSum = 0;
            if (backend is RaylibHostBackend window) host.FrameEnded += () => drawMsSum += Lanternfall.Engine.Rendering.RenderFrame.LastSubmitMs + window.LastPresentMs;
            // --alloc-probe: where the bytes allocated after the warm-up were made, printed at the end.
            bool probe = options.Extra.ContainsKey("alloc-probe");
            if (probe) host.AllocationProbe = new();
            // Each frame's bytes go to the play or the menu table (frames that began with the clock stopped), as the summary counts them.
            var probePlay = new Dictionary<string, long>();
            var probeMenu = new Dictionary<string, long>();
            if (probe) host.FrameEnded += () =>
            {
                var t = host.AllocationProbe!;
                var into = Time.FrameDeltaTime == 0f ? probeMenu : probePlay;
                foreach (var (k, v) in t)
                    if (v > 0 && Time.FrameCount > FrameStats.WarmupFrames) into[k] = into.GetValueOrDefault(k) + v;
                    else if (v == 0) probePlay[k] = 0;
                t.Clear();
            };
            // A replay in the window runs at its chosen speed (frames beyond one per shown frame are not drawn), or
            // stands still, paused or over, and is left with Esc.
            Lanternfall.Game.Run.Replays.ReplayControls? controls = null;
            if (resuming)
            {
                // Re-played as fast as the machine goes, the world shown now and then behind the progress, then
                // handed to the player, paused, at the moment it was suspended.
                var resumeClock = System.Diagnostics.Stopwatch.StartNew();
                controls = new Lanternfall.Game.Run.Replays.ReplayControls(playback!, null) { Resuming = true };
                if (!options.Headless) controls.Build();
                long shown = 0;
                while (!playback!.Reader.Finished && !backend.ShouldClose && !host.QuitRequested)
                {
                    host.SkipDraw = options.Headless || resumeClock.ElapsedMilliseconds < shown;
                    if (!host.SkipDraw)
                    {
                        shown = resumeClock.ElapsedMilliseconds + 250;
                        controls.Refresh();
                    }
                    host.RunFrame();
                }
                host.SkipDraw = false;
                controls.Remove();
                RunReport.Set("resumeSeconds", resumeClock.Elapsed.TotalSeconds);
                EngineLog.Info($"Suspended run re-played in {resumeClock.Elapsed.TotalSeconds:0.0} s");
                Lanternfall.Game.Run.Replays.ReplaySystem.Current!.TakeOver(liveInput, realTime: !options.Headless && !fixedStep, readOnly: folderInUse);
                host.Run(Stop);
            }
            else if (playback is not null && !options.Headless)
            {
                controls = new Lanternfall.Game.Run.Replays.ReplayControls(playback, backend.CreateInput(), replaySpeed);
                controls.Build();
                while (!backend.ShouldClose && !host.QuitRequested && !Stop())
                {
                    controls.Poll();
                    if (controls.LeaveRequested) break;
                    if (controls.Paused || playback.Reader.Finished)
                    {
                        controls.Refresh();
                        host.DrawOnly();
                        continue;
                    }
                    for (int i = 0; i < controls.Speed && !playback.Reader.Finished; i++)
                    {
                        host.SkipDraw = i < controls.Speed - 1;
                        host.RunFrame();
                    }
                    host.SkipDraw = false;
                    controls.Refresh();
                }
                // Back to the game the replay was watched from.
                if (options.Extra.ContainsKey("return-to-game")) next = WithoutReplay(args);
            }
            else host.Run(Stop);
            if (Lanternfall.Game.Run.Replays.ReplaySystem.Current?.WatchRequest is { } watch)
                next = [.. WithoutReplay(args), "--replay", watch, "--return-to-game"];
            if (Lanternfall.Game.Run.Replays.ReplaySystem.Current?.ResumeRequest == true)
                next = [.. WithoutReplay(args), "--replay", Lanternfall.Game.Run.Replays.ReplaySystem.SuspendedPath, "--resume"];

            if (limited || options.ScreenshotPath is not null || Lanternfall.Game.Run.BattleSetup.Autoplay || playback is not null)
            {
                RunReport.Set("frames", Time.FrameCount);
                RunReport.Set("codeWarmupMs", Math.Round(CodeWarmup.Milliseconds));
                RunReport.Set("gameSeconds", Time.ElapsedTime);
                RunReport.Set("wallSeconds", wall.Elapsed.TotalSeconds);
                RunReport.Set("meanSimMs", stats.MeanMs);
                RunReport.Set("maxSimMs", stats.MaxMs);
                RunReport.Set("simMsP99", stats.P99Ms);
                RunReport.Set("framesOver8ms", stats.FramesOverSpike);
                if (stats.FramesOverSpikeCpu >= 0) RunReport.Set("framesOver8msCpu", stats.FramesOverSpikeCpu);
                if (backend is RaylibHostBackend)
                {
                    RunReport.Set("windowFps", Math.Round(Time.FrameCount / Math.Max(1e-3, wall.Elapsed.TotalSeconds), 1));
                    RunReport.Set("meanDrawMs", Math.Round(drawMsSum / Math.Max(1, Time.FrameCount), 2));
                }
                RunReport.Set("allocBytesPerFrame", stats.AllocPerFrameAfterWarmup);
                RunReport.Set("allocBytesPerMenuFrame", stats.AllocPerMenuFrame);
                RunReport.Set("botAllocBytesPerFrame", stats.BotAllocPerFrameAfterWarmup);
                RunReport.Set("botAllocBytesPerMenuFrame", stats.BotAllocPerMenuFrame);
                RunReport.Set("collections", stats.Collections);
                if (RunReport.Get("result") is null) RunReport.Set("result", "stopped");
                if (Lanternfall.Game.Save.SaveSystem.IsLoaded) RunReport.Set("points", Lanternfall.Game.Save.SaveSystem.data.points);
                RunReport.Set("failedSaves", Lanternfall.Game.Save.SaveSystem.FailedSaves);
                Console.Out.WriteLine("run-summary: " + RunReport.ToJson());
                if (host.AllocationProbe is not null)
                {
                    foreach (var (name, table, frames) in new[] { ("play", probePlay, stats.PlayFrames), ("menu", probeMenu, stats.MenuFrames) })
                        foreach (var (where, bytes) in table.Where(e => e.Value > 0).OrderByDescending(e => e.Value).Take(30))
                            Console.Out.WriteLine($"alloc-probe ({name}, {bytes} B in {frames} frames): {bytes / (double)Math.Max(1, frames),10:0.0} B/frame  {where}");
                    foreach (var slow in probePlay.Where(e => e.Value == 0).Select(e => e.Key).Take(1000))
                        Console.Out.WriteLine($"alloc-probe: {slow}");
                }
            }
            if (options.ScreenshotPath is not null && !screenshotDone)
            {
                Console.Error.WriteLine($"error: the run ended before the screenshot at {options.ScreenshotAt} s; no file was written");
                exitCode = 1;
            }
            if (Lanternfall.Game.Save.SaveSystem.FailedSaves > 0 || Lanternfall.Game.Save.SaveSystem.SavesRefused is not null)
                EngineLog.Warning($"Progress not saved this session: {Lanternfall.Game.Save.SaveSystem.SavesRefused ?? $"{Lanternfall.Game.Save.SaveSystem.FailedSaves} saves failed"}");
            // Nothing of this run outlives it: a short run (a check, a test) waits for the sound worker, whose
            // readiness would otherwise change what the next host in this process hears and draws from its random source.
            soundsMade.Wait(TimeSpan.FromSeconds(60));
            EngineLog.Info("Lanternfall closing");
            EngineLog.CloseFile();
            return exitCode;
        }
    }

    internal static class BattleOptions
    {
        /// <summary>The loadout options choose what the next battle is built with; --autoplay hands it to the bot.</summary>
        public static void Apply(LaunchOptions options)
        {
            var e = options.Extra;
            Lanternfall.Game.Run.BattleSetup.Autoplay = e.ContainsKey("autoplay");
            // The battle builds the player from the loadout; these choose it as the title screen would.
            if (e.TryGetValue("gun", out var gun))
            {
                Lanternfall.Game.Run.BattleSetup.GunName = gun;
                Lanternfall.Game.Meta.Loadout.GunSelection = Lanternfall.Game.Player.GunData.Load(gun) ?? Lanternfall.Game.Meta.Loadout.GunSelection;
            }
            if (e.TryGetValue("character", out var character))
            {
                Lanternfall.Game.Run.BattleSetup.CharacterName = character;
                Lanternfall.Game.Meta.Loadout.CharacterSelection = Lanternfall.Game.Meta.CharacterPoolProfile.Default.Find(character) ?? Lanternfall.Game.Meta.Loadout.CharacterSelection;
            }
            if (e.TryGetValue("map", out var map)) Lanternfall.Game.Run.BattleSetup.MapName = map;
            if (e.TryGetValue("runs", out var runs) && int.TryParse(runs, out int n) && n > 0) Lanternfall.Game.Run.BattleSetup.Runs = n;
            if (e.TryGetValue("status-show", out var show))
            {
                if (Array.IndexOf(Lanternfall.Game.Combat.StatusShowcase.Kinds, show) < 0)
                    Console.Error.WriteLine($"warning: --status-show takes one of {string.Join(", ", Lanternfall.Game.Combat.StatusShowcase.Kinds)}; '{show}' is ignored");
                else
                {
                    Lanternfall.Game.Combat.StatusShowcase.Kind = show;
                    Lanternfall.Game.Run.BattleSetup.UseTrainingHorde = true;
                    Lanternfall.Game.Run.BattleSetup.TrainingHordeSize = 500;
                }
            }
            if (e.TryGetValue("bot-prefers", out var prefers))
            {
                var unknown = Lanternfall.Game.Run.BattleSetup.SetBotPreferences(prefers);
                if (unknown.Count > 0) Console.Error.WriteLine($"warning: --bot-prefers: no powerup or tree named {string.Join(", ", unknown)}");
            }
        }
    }

    /// <summary>Per-frame simulation cost and allocation, for the run summary. Frames that build a scene (and the
    /// two after it, which start its objects) are left out of the worst-frame figures.</summary>
    internal sealed class FrameStats
    {
        // Fonts, atlases and sounds are made lazily in the first seconds of a windowed run.
        public const int WarmupFrames = 300;
        private const int LoadFrames = 3;
        public const double SpikeMs = 8;
        // Histogram of simulation times in 0.01 ms bins (the last bin takes everything longer).
        private const double BinMs = 0.01;
        private readonly int[] _bins = new int[10_000];
        private long _frames;
        private double _sumMs, _maxMs;
        private long _allocAfterWarmup, _framesAfterWarmup;
        private long _menuAlloc, _menuFrames;
        private long _botAfterWarmup, _menuBot;
        private long _timed;
        private int _loadFramesLeft;

        public int FramesOverSpike { get; private set; }

        /// <summary>Frames (outside scene loads) whose main thread used more than <see cref="SpikeMs"/> of CPU:
        /// work, where <see cref="FramesOverSpike"/> also counts a thread put aside on a busy machine. -1 where the
        /// thread's CPU time cannot be read.</summary>
        public int FramesOverSpikeCpu => _cpuReadable ? _framesOverSpikeCpu : -1;

        private int _framesOverSpikeCpu;
        private bool _cpuReadable;

        /// <summary>The main thread's CPU time in milliseconds (0 where it cannot be read); tests script it.</summary>
        internal Func<double> CpuClock = ThreadCpuMs;

        /// <summary>Garbage collections (any generation) that ran during frames after the warm-up.</summary>
        public int Collections { get; private set; }

        private int _lastCollections = GC.CollectionCount(0);

        /// <summary>A scene was built this frame.</summary>
        public void SceneLoaded() => _loadFramesLeft = LoadFrames;

        /// <param name="stoodStill">The frame began with the game clock stopped (a menu, a pause): the player's picks
        /// build powerups then, which is counted apart from the frames of play.</param>
        /// <param name="botBytes">Of <paramref name="allocBytes"/>, what the autoplay bot allocated itself: counted
        /// apart, out of the game's figures.</param>
        public void Add(double simMs, long allocBytes, bool stoodStill = false, long botBytes = 0)
        {
            botBytes = Math.Clamp(botBytes, 0, Math.Max(0, allocBytes));
            // Read every frame, loads included, so a frame after a load is not charged with the load's work.
            double cpuMs = CpuClock();
            double frameCpuMs = _lastCpuMs < 0 ? 0 : cpuMs - _lastCpuMs;
            _lastCpuMs = cpuMs;
            if (cpuMs > 0) _cpuReadable = true;
            allocBytes -= botBytes;
            _frames++;
            _sumMs += simMs;
            int collections = GC.CollectionCount(0);
            bool collected = collections != _lastCollections;
            _lastCollections = collections;
            if (collected && _frames > WarmupFrames) Collections++;
            bool loading = _loadFramesLeft > 0;
            if (loading) _loadFramesLeft--;
            if (_frames > WarmupFrames && stoodStill)
            {
                _menuAlloc += allocBytes;
                _menuBot += botBytes;
                _menuFrames++;
            }
            else if (_frames > WarmupFrames)
            {
                _allocAfterWarmup += allocBytes;
                _botAfterWarmup += botBytes;
                _framesAfterWarmup++;
            }
            if (loading) return;
            if (_frames > WarmupFrames) _maxMs = Math.Max(_maxMs, simMs);
            _timed++;
            _bins[Math.Clamp((int)(simMs / BinMs), 0, _bins.Length - 1)]++;
            if (frameCpuMs > SpikeMs) _framesOverSpikeCpu++;
            if (simMs > SpikeMs)
            {
                FramesOverSpike++;
                // The main thread's own CPU time tells work from waiting: a frame on a shared core may be put aside.
                string cpu = cpuMs > 0 ? $", {frameCpuMs:0.0} ms of CPU in the whole frame" : "";
                EngineLog.Info($"slow frame {_frames}: {simMs:0.0} ms of simulation{cpu}{(collected ? " (a garbage collection ran)" : "")}");
            }
        }

        private double _lastCpuMs = -1;

        [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds, Nanoseconds;
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        private const int ThreadCpuClock = 3;

        /// <summary>CPU time of the calling thread in milliseconds (Linux; 0 elsewhere or if the call fails).</summary>
        private static double ThreadCpuMs()
        {
            if (!OperatingSystem.IsLinux()) return 0;
            try
            {
                return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return 0;
            }
        }

        public double MeanMs => _frames == 0 ? 0 : _sumMs / _frames;

        public double MaxMs => _maxMs;

        /// <summary>The simulation time 99 % of the timed frames stay within (upper edge of its bin).</summary>
        public double P99Ms
        {
            get
            {
                if (_timed == 0) return 0;
                long rank = (long)Math.Ceiling(_timed * 0.99), seen = 0;
                for (int i = 0; i < _bins.Length; i++)
                {
                    seen += _bins[i];
                    if (seen >= rank) return Math.Round((i + 1) * BinMs, 2);
                }
                return _bins.Length * BinMs;
            }
        }

        public long PlayFrames => _framesAfterWarmup;

        public long MenuFrames => _menuFrames;

        public long AllocPerFrameAfterWarmup => _framesAfterWarmup == 0 ? 0 : _allocAfterWarmup / _framesAfterWarmup;

        /// <summary>Bytes per frame that began with the game clock stopped (menus, pauses), after the warm-up.</summary>
        public long AllocPerMenuFrame => _menuFrames == 0 ? 0 : _menuAlloc / _menuFrames;

        /// <summary>The autoplay bot's own bytes per play frame after the warm-up (left out of the game's figure).</summary>
        public double BotAllocPerFrameAfterWarmup => _framesAfterWarmup == 0 ? 0 : Math.Round(_botAfterWarmup / (double)_framesAfterWarmup, 1);

        public double BotAllocPerMenuFrame => _menuFrames == 0 ? 0 : Math.Round(_menuBot / (double)_menuFrames, 1);
    }
}
