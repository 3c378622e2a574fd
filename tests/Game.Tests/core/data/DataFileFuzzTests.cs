/*
 * Damages the game's data files in repeatable ways and checks that their loaders neither throw nor
 * keep unusable values. A FileKind pairs a way to make a sound file with a way to load bytes and
 * list the problems found. The theory makes the sound text in one Run, lets JsonMutation damage
 * it, and loads each damaged version through Once in a Run of its own, so nothing carries over
 * between samples. Check turns listed problems into an exception, because CsCheck recognises a
 * failing sample by its exception. The methods ending in Problems hold the rules for usable
 * values.
 */
using System.Reflection;
using System.Text;
using Corvel.Framework;
using CsCheck;
using Engine;
using Engine.Services;
using Game.Character;
using Game.World;

namespace Game.Tests.Core.Data;

/// <summary>
/// Every data file the game reads, damaged in many seeded ways and run through its loading code: no
/// exception may escape and no value the game cannot use may reach a stored record. The run is the same
/// every time (one fixed seed per sample); a failure is shrunk by CsCheck to the smallest damaged file
/// and printed with the seed that replays it.
/// </summary>
public sealed class DataFileFuzzTests : EngineTest
{
    /// <summary>
    /// Combined with the sample number to seed each sample, so changing it changes the whole set of
    /// damaged files.
    /// </summary>
    private const ulong RunSeed = 20_261_227;
    /// <summary>
    /// Each sample starts a fresh runtime, so the running time grows with this number times the
    /// number of kinds.
    /// </summary>
    private const int Samples = 200;
    /// <summary>
    /// Spent only after a sample has failed, so a passing run doesn't pay for it.
    /// </summary>
    private const int ShrinkRuns = 400;

    /// <summary>One kind of data file: how to make a sound one, where damage goes, what loading it leaves behind.</summary>
    /// <param name="Seed">A sound file of the kind, made in a fresh run.</param>
    /// <param name="Load">Places the bytes, runs the loader, and names every unusable value it left in a record.</param>
    public sealed record FileKind(string Name, Func<Run, string> Seed, Func<Run, byte[], IEnumerable<string>> Load);

    /// <summary>A fresh runtime on an empty data folder, with an empty resource folder beside it for resource kinds.</summary>
    public sealed class Run : IDisposable
    {
        /// <summary>
        /// Taken before the run changes anything. Dispose restores it, and the shipped files are
        /// read from it even after the resource root has been moved.
        /// </summary>
        private readonly string previousRoot = Resources.Root;
        private readonly string dir = Directory.CreateTempSubdirectory("skyward-fuzz-").FullName;

        public Run()
        {
            // The data folder lies one level below the temporary one, which leaves room for the
            // resource folder beside it.
            DataDir = Path.Combine(dir, "data");
            Directory.CreateDirectory(DataDir);
            Host = HeadlessHost.Create(DataDir);
        }

        public string DataDir { get; }

        public HeadlessHost Host { get; }

        public string ShippedResources => previousRoot;

        public void Write(string relativePath, byte[] bytes)
        {
            string path = Path.Combine(DataDir, relativePath);
            // The relative path may contain folders, as the camera overrides do, so these are
            // created first.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }

        /// <summary>Points the resources at a folder that holds only this file.</summary>
        public void WriteResource(string resourcePath, byte[] bytes)
        {
            string root = Path.Combine(dir, "resources");
            string path = Path.Combine(root, resourcePath + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            // Switched only once the file is in place. From here until Dispose the loaders look in
            // this folder, while ShippedText goes on reading the saved root.
            Resources.Root = root;
        }

        public string ShippedText(string resourcePath) => File.ReadAllText(Path.Combine(previousRoot, resourcePath + ".json"));

        public void Dispose()
        {
            // The host is closed before its data folder is deleted. If the folder can't be
            // removed, the exception is swallowed, so that left-over files don't fail a test that
            // passed.
            Host.Dispose();
            Resources.Root = previousRoot;
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Relative to the data folder: a camera file written here is read as an override of the
    /// shipped configuration of the same name.
    /// </summary>
    private static readonly string CameraOverrides = Path.Combine("Prefabs", "Managers", "GameCamera", "Resources", "Config");

    // Adding a kind of file is one line here.
    public static readonly FileKind[] Kinds =
    {
        new("preferences", FirstRunPreferences, (run, bytes) => { run.Write(Prefs.FileName, bytes); return LoadedGame(run); }),
        new("save root", run => FirstRunRoot(), (run, bytes) => { Prefs.SetString("dataKey", Lenient(bytes)); return LoadedGame(run); }),
        new("save file", run => "{}", (run, bytes) => { File.WriteAllBytes(SaveFilePath(), bytes); return LoadedGame(run); }),
        new("services: server time", ServicesWithServerTime, (run, bytes) => { run.Write(ServerTimeSettings.FileName, bytes); return ServerTimeProblems(); }),
        new("remote configuration", run => RemoteDefaults(), (run, bytes) => { run.Write(LocalAnalytics.RemoteConfigFile, bytes); return RemoteProblems(); }),
        CameraConfig<ThirdPersonConfig>(),
        CameraConfig<ThirdPersonConfigBIG>(),
        CameraConfig<CarConfig>(),
        CameraConfig<CollisionConfig>(),
        CameraConfig<DeadConfig>(),
        CameraConfig<FlyConfig>(),
        CameraConfig<FPSConfig>(),
        new("city layout", run => run.ShippedText(CityLayout.ResourcePath), (run, bytes) => { run.WriteResource(CityLayout.ResourcePath, bytes); return LayoutProblems(CityLayout.Load()); }),
        new("key map", run => run.ShippedText(DesktopKeyMap.ResourcePath), (run, bytes) => { run.WriteResource(DesktopKeyMap.ResourcePath, bytes); return KeyMapProblems(DesktopKeyMap.Install()); }),
        new("prop configuration", run => run.ShippedText(Game.GlobalComponent.PDOManager.ConfigurationPath), (run, bytes) => { run.WriteResource(Game.GlobalComponent.PDOManager.ConfigurationPath, bytes); return PropProblems(Game.GlobalComponent.PDOManager.SharedConfiguration()); }),
        new("services", run => run.ShippedText("Config/services"), (run, bytes) => { run.Write(ServiceSettings.FileName, bytes); _ = ServiceSettings.Load(); return Array.Empty<string>(); }),
        new("notifications", ScheduledNotifications, (run, bytes) => { run.Write(LocalNotifications.FileName, bytes); return NotificationProblems(PlatformServices.Notifications); }),
    };

    private static IEnumerable<string> KeyMapProblems(KeyBindings map) =>
        map.Axes.Where(a => !float.IsFinite(a.Scale)).Select(a => $"axis {a.Name} scale {a.Scale}");

    private static IEnumerable<string> PropProblems(Game.GlobalComponent.PdoConfiguration c)
    {
        if (c.BodyMass <= 0) yield return $"BodyMass {c.BodyMass}";
        // Zero is allowed for the impulse but not for the maximum velocity checked next. NaN and
        // infinity are named in both cases.
        if (!(float.IsFinite(c.StayImpulse) && c.StayImpulse >= 0)) yield return $"StayImpulse {c.StayImpulse}";
        if (!(float.IsFinite(c.MaxVelocity) && c.MaxVelocity > 0)) yield return $"MaxVelocity {c.MaxVelocity}";
    }

    private static string ScheduledNotifications(Run run)
    {
        var n = PlatformServices.Notifications;
        n.RegisterNotificationChannel(new NotificationChannel("daily", "Daily", "Daily reward", 3));
        // One notification repeats and the next doesn't, so the sound file has an entry with a
        // repeat interval and an entry without one for the damage to hit.
        n.SendNotification(new LocalNotification { Title = "Reward", Text = "Come back", FireTime = DateTime.Now.AddHours(2), RepeatInterval = TimeSpan.FromDays(1) }, "daily");
        n.SendNotification(new LocalNotification { Title = "Once", Text = "Soon", FireTime = DateTime.Now.AddMinutes(5) }, "daily");
        // The file is read straight after sending, so SendNotification has to write it at once.
        return File.ReadAllText(LocalNotifications.FilePath);
    }

    /// <summary>
    /// A missing interval means no repeat and passes. Only an interval of zero or less is named,
    /// since a repeat could not move forward in time with it.
    /// </summary>
    private static IEnumerable<string> NotificationProblems(ILocalNotifications n) =>
        n.Scheduled.Where(s => s.RepeatInterval is { } e && e <= TimeSpan.Zero).Select(s => $"notification {s.Id} repeats every {s.RepeatInterval}");

    /// <summary>
    /// Cases carry the kind's name, which is simple text that the test runner can show and store,
    /// and not the record with its delegates.
    /// </summary>
    public static TheoryData<string> KindNames() => new(Kinds.Select(k => k.Name));

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_damaged_file_never_escapes_its_loader_and_never_stores_an_unusable_value(string kindName)
    {
        // Looks the kind up again by name. Single throws when two kinds share a name, so names in
        // Kinds must be unique.
        var kind = Kinds.Single(k => k.Name == kindName);
        string seed;
        // The sound text is made in its own run, which is closed before the first damaged file is
        // loaded; the samples therefore start from the text alone.
        using (var run = new Run())
            seed = kind.Seed(run);
        // Without this check, a fault in the seed or in the rules for usable values would look
        // like a failure caused by the damage.
        Assert.Empty(Once(kind, Encoding.UTF8.GetBytes(seed)));   // the sound file itself loads clean

        for (uint i = 1; i <= Samples; i++)
        {
            // The seed is passed as text, the form in which CsCheck takes it and prints it, so the
            // one in a failure message can be used again as it is.
            string sampleSeed = new PCG(i, RunSeed).ToString();
            try
            {
                // With one iteration and one thread, each pass of the loop tests exactly the
                // damage that belongs to this seed.
                JsonMutation.Gen.Sample(m => Check(kind, seed, m), seed: sampleSeed, iter: 1, threads: 1, print: m => JsonMutation.Show(seed, m));
            }
            catch (Exception first)
            {
                // Shrink from the failing sample toward the smallest file that still fails, then report that one.
                try
                {
                    // The same seed with more iterations starts again from the failing damage and
                    // lets CsCheck look for a smaller one.
                    JsonMutation.Gen.Sample(m => Check(kind, seed, m), seed: sampleSeed, iter: ShrinkRuns, threads: 1, print: m => JsonMutation.Show(seed, m));
                }
                catch (Exception smallest)
                {
                    // Reports the smallest failure with the loader's own error, and adds the first
                    // failing seed, from which the failure can be found again.
                    throw new Xunit.Sdk.XunitException($"{kind.Name}: {smallest.Message}\n{Cause(smallest)}\n(first failing sample {sampleSeed}: {first.Message})");
                }
                // Reached only when the longer search didn't fail; the first exception then goes
                // out unchanged, so the failure isn't lost.
                throw;
            }
        }
    }

    [Fact]
    public void The_mutations_are_the_same_for_the_same_seed_and_reach_every_kind_of_damage()
    {
        var kinds = new HashSet<int>();
        for (uint i = 1; i <= Samples; i++)
        {
            var seed = new PCG(i, RunSeed).ToString();
            JsonMutation[]? a = null, b = null;
            // The sample function only stores what was generated and never fails. Drawing twice
            // from one seed must give equal arrays, element by element.
            JsonMutation.Gen.Sample(m => a = m, seed: seed, iter: 1, threads: 1);
            JsonMutation.Gen.Sample(m => b = m, seed: seed, iter: 1, threads: 1);
            Assert.Equal(a!, b!);
            foreach (var m in a!)
                kinds.Add(m.Kind);
        }
        // Range(0, 9) gives the kinds 0 to 8. A kind that never came up in the samples fails here,
        // and so does a new kind numbered 9 until this count is raised.
        Assert.Equal(Enumerable.Range(0, 9), kinds.Order());
    }

    /// <summary>What the loader threw, with where: the first lines of its stack.</summary>
    private static string Cause(Exception e)
    {
        // Prefers the inner exception, where a wrapped failure keeps the loader's own error, and
        // falls back to the outer one. Eight stack lines are enough to show where it was thrown.
        var inner = e.InnerException ?? e;
        var frames = (inner.StackTrace ?? "").Split('\n').Take(8);
        return $"{inner.GetType().Name}: {inner.Message}\n{string.Join("\n", frames)}";
    }

    private static void Check(FileKind kind, string seed, JsonMutation[] changes)
    {
        // An exception from the loader passes straight through; a loader that returns but has
        // stored bad values is made to fail here.
        var problems = Once(kind, JsonMutation.Apply(seed, changes)).ToList();
        if (problems.Count > 0)
            throw new InvalidDataException("unusable values stored: " + string.Join("; ", problems));
    }

    private static List<string> Once(FileKind kind, byte[] bytes)
    {
        using var run = new Run();
        // The problem lists are lazy, so ToList has to run while the runtime and its folder still
        // exist; both are gone once the method returns.
        var problems = kind.Load(run, bytes).ToList();
        // Two frames give work that was put off during loading a chance to throw as well.
        run.Host.RunFrames(2);
        return problems;
    }

    // ---- the kinds ----

    private static string Lenient(byte[] bytes) => new UTF8Encoding(false, false).GetString(bytes);

    private static string SaveFilePath()
    {
        string path = SaveFiles.PathOf("dataKey");
        // The tests write the file directly, without the game's own save code, so its folder has
        // to be made here.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        return path;
    }

    private static string FirstRunRoot()
    {
        var manager = DataManager.Instance;
        return PlainRecordJson.Serialize(manager.gameData);
    }

    private static string FirstRunPreferences(Run run)
    {
        // Saves the game record, then adds two volume values, one float and one double, so the
        // file has both kinds of number to damage. Prefs.Save must come last, as the file is read
        // back from disk.
        DataManager.Instance.OnSaveData();
        BaseProfile.StoreValue(0.8f, "MusicVolume");
        BaseProfile.StoreValue(0.5, "SoundVolume");
        Prefs.Save();
        return File.ReadAllText(Path.Combine(run.DataDir, Prefs.FileName));
    }

    /// <summary>The loaded game record and the one it writes back both hold only values the game can use.</summary>
    private static IEnumerable<string> LoadedGame(Run run)
    {
        var manager = DataManager.Instance;
        // ToList takes the findings before OnSaveData runs; a lazy list would look at the record
        // only afterwards, when saving may have changed it.
        var loaded = GameDataProblems(manager.gameData).ToList();
        manager.OnSaveData();
        // Reads back what was just saved, so a value that loads well but is written badly is also
        // found. Those findings get the prefix "saved:" to tell them from the first check.
        var saved = PlainRecordJson.Deserialize<GameData>(Prefs.GetString("dataKey"));
        if (saved == null)
            return loaded.Append("the saved root text reads back as nothing");
        return loaded.Concat(GameDataProblems(saved).Select(p => "saved: " + p));
    }

    private static IEnumerable<string> GameDataProblems(GameData g)
    {
        // The patterns both test for null and name the four parts. If one is missing the method
        // stops, because the checks below would fail on the null.
        if (g.DayPrefs is not { } day || g.GameInfoPrefs is not { } info || g.GameDailyRewardPrefs is not { } rewards || g.RemotePrefs is not { } remote)
        {
            yield return "a record is missing";
            yield break;
        }
        if (day.day < 0) yield return $"day {day.day}";
        // The time is stored in packed form, so the test is whether it can be unpacked, not
        // whether the date is likely.
        if (!PackedDateTime.TryUnpack(day.firstTimeOpenApp, out _)) yield return $"firstTimeOpenApp {day.firstTimeOpenApp}";
        foreach (var (name, value) in new[]
                 {
                     ("numberSkill_1_FireBall", info.numberSkill_1_FireBall), ("numberSkill_2_Lightning", info.numberSkill_2_Lightning),
                     ("numberBulletTank", info.numberBulletTank), ("numberBulletHelicopter", info.numberBulletHelicopter),
                     ("freeGetInTank", info.freeGetInTank), ("freeGetInHelicopter", info.freeGetInHelicopter),
                 })
        {
            // Both ends count as usable: 0 and MaxCount pass, -1 and MaxCount + 1 are named.
            if (value is < 0 or > GameInfoPrefs.MaxCount) yield return $"{name} {value}";
        }
        var slots = rewards.lstDailyRewardPrefs;
        // A null list and a list of the wrong length both fail the pattern. The slots themselves
        // are looked at only when the count is right; a null slot or a state outside the enum is
        // then named.
        if (slots is not { Count: GameDailyRewardPrefs.SlotCount }) yield return $"{slots?.Count} daily-reward slots";
        else if (slots.Exists(s => s == null || !Enum.IsDefined(s.itemState))) yield return "a daily-reward slot with no known state";
        foreach (var p in RemoteRangeProblems(remote)) yield return p;
    }

    private static IEnumerable<string> RemoteRangeProblems(RemotePrefs remote)
    {
        for (int i = 0; i < RemotePrefs.Keys.Count; i++)
        {
            var (key, _, min, max) = RemotePrefs.Keys[i];
            // The value is fetched by its position in Keys, so Value and Keys must keep the same
            // order, or a value is held against another key's limits.
            int v = remote.Value(i);
            if (v < min || v > max) yield return $"{key} {v}";
        }
    }

    /// <summary>
    /// Fills the empty fields of the shipped text by plain replacement, which depends on its exact
    /// spelling and spacing. If a field is spelled otherwise, Replace changes nothing and the seed
    /// keeps the shipped value.
    /// </summary>
    private static string ServicesWithServerTime(Run run) =>
        run.ShippedText("Config/services")
            .Replace("\"endpoint\": \"\"", "\"endpoint\": \"http://127.0.0.1:9/api/getTime_1_0\"")
            .Replace("\"authToken\": \"\"", "\"authToken\": \"0123456789abcdef0123456789abcdef01234567\", \"timeoutSeconds\": 10");

    private static IEnumerable<string> ServerTimeProblems()
    {
        var settings = ServerTimeSettings.Load();
        // No settings means the loader turned the file down, which is a proper answer to damage.
        if (settings == null) yield break;
        // The timeout must be above zero and may equal the maximum.
        if (!(settings.Timeout > TimeSpan.Zero && settings.Timeout.TotalSeconds <= ServerTimeSettings.MaxTimeoutSeconds)) yield return $"timeout {settings.Timeout}";
        // Plain HTTP passes only for an address on the machine itself; other endpoints need HTTPS.
        if (!(settings.Endpoint.Scheme == Uri.UriSchemeHttps || settings.Endpoint.IsLoopback)) yield return $"endpoint {settings.Endpoint}";
    }

    /// <summary>
    /// Writes each key with its default as a number, so the sound file asks for the same values the
    /// service already has.
    /// </summary>
    private static string RemoteDefaults() =>
        System.Text.Json.JsonSerializer.Serialize(RemotePrefs.Keys.ToDictionary(k => k.Key, k => (double)k.Default), new System.Text.Json.JsonSerializerOptions { WriteIndented = true });

    /// <summary>The remote values as the service hands them over, and the record they are copied into.</summary>
    private static IEnumerable<string> RemoteProblems()
    {
        var service = new LocalAnalytics();
        // The defaults are set before the fetch, so a key that the damage has removed still has a
        // value to give.
        service.SetDefaults(RemotePrefs.Keys.ToDictionary(k => k.Key, k => (double)k.Default));
        try
        {
            // Wait wraps a failed fetch in an AggregateException, the only kind caught here.
            service.FetchAsync(TimeSpan.Zero).Wait();
        }
        catch (AggregateException)
        {
            // A fetch that fails is how the service answers a damaged file; the defaults stay active.
        }
        service.ActivateAsync().Wait();
        // The values are collected in the order of Keys, because CopyRemoteValues gets a bare
        // array without names.
        var values = RemotePrefs.Keys.Select(k => service.GetValue(k.Key)).ToArray();
        FirebaseManager.Instance.CopyRemoteValues(values);
        // The two stages have different rules: the service may hold a value outside a key's limits
        // as long as it is finite, but the record it is copied into must be within them.
        return values.Where(v => !double.IsFinite(v)).Select(v => $"the service holds {v}")
            .Concat(RemoteRangeProblems(DataManager.Instance.RemotePrefs));
    }

    private static FileKind CameraConfig<T>() where T : Config, new() => new(
        typeof(T).Name,
        run => run.ShippedText("Config/" + typeof(T).Name),
        (run, bytes) =>
        {
            // The file has to be there before the component is added, because the values are
            // checked straight afterwards with no frame run. Its name is the type's name, so
            // renaming a Config class also changes the file it looks for.
            run.Write(Path.Combine(CameraOverrides, typeof(T).Name + ".json"), bytes);
            var config = new SceneObject(typeof(T).Name).AddComponent<T>();
            return CameraProblems(config);
        });

    private static IEnumerable<string> CameraProblems(Config config)
    {
        // The size limit holds for both signs and includes MaxMagnitude itself; NaN and infinity
        // are ruled out first.
        static bool Usable(float x) => float.IsFinite(x) && MathF.Abs(x) <= ConfigMerge.MaxMagnitude;
        foreach (var (setName, set) in config.Params)
        {
            foreach (var (key, p) in set)
            {
                // Only the kinds of parameter that carry numbers are tested, and the rest pass. A
                // new numeric parameter type needs its own case here, or its values go unchecked.
                bool usable = p switch
                {
                    RangeParam r => Usable(r.value) && Usable(r.min) && Usable(r.max),
                    Vector3Param v => Usable(v.value.X) && Usable(v.value.Y) && Usable(v.value.Z),
                    Vector2Param v => Usable(v.value.X) && Usable(v.value.Y),
                    _ => true,
                };
                if (!usable) yield return $"{setName}/{key}";
            }
        }
        foreach (var (setName, seconds) in config.Transitions)
        {
            // A transition of 0 seconds is usable; only negative or non-finite times are named.
            if (!float.IsFinite(seconds) || seconds < 0) yield return $"transition of {setName} {seconds}";
        }
    }

    private static IEnumerable<string> LayoutProblems(CityLayout layout)
    {
        foreach (var f in typeof(CityLayout).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var range = f.GetCustomAttribute<DataFieldAttribute>();
            // The conversion runs before the attribute is looked at, so each public instance field
            // of CityLayout has to be convertible to a number, with limits or without.
            double v = Convert.ToDouble(f.GetValue(layout));
            // Written as "not within the range" so that NaN is caught: each comparison with NaN is
            // false, so a test for below Min or above Max would let it through.
            if (range != null && !(v >= range.Min && v <= range.Max)) yield return $"{f.Name} {v}";
        }
    }
}
