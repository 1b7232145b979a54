/*
 * Compiles small pieces of C# against the platform assembly, runs the API guard over the result
 * and compares the guard's lines with what is expected. Sample.Compile wraps a use in a class
 * numbered by its row, so a line about 'Sample.Use12.Use' leads back to row 12 through RowOf. The
 * two tables, Uses and Refusals, are compiled once each through static Lazy fields that their
 * cases share, so a row that does not compile fails its whole table. Two further tests check the
 * built game and look up the names in BannedSymbols.txt directly.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using CleanAndCook.Game.core;
using CleanAndCook.Platform;

namespace CleanAndCook.Game.Tests;

/// <summary>
/// The game's allowed list (src/Game/AllowedApi.txt) held to the built game, and to a sample of game code with a use a
/// row, compiled once with the SDK's compiler: each use is refused by the list or passes.
/// </summary>
public partial class AllowedApiTests
{
    /// <summary>
    /// The list is read from the "guard" folder beside the running tests, not from the source tree,
    /// so the build has to put a copy there. Going by the base directory keeps the path independent
    /// of the current directory a test runner starts in.
    /// </summary>
    private static string List => Path.Combine(AppContext.BaseDirectory, "guard", "AllowedApi.txt");

    /// <summary>
    /// This is the check on the real game; the others in this class check that the guard and the
    /// list would catch a bad use if one were written.
    /// </summary>
    [Fact]
    public void The_game_uses_only_what_the_allowed_list_allows()
    {
        // GameManager serves as a handle on the game's assembly: its Location is the path of the
        // file that was loaded, which the guard then reads. Moving GameManager to another assembly
        // would point the test at that one instead.
        IReadOnlyList<string> problems = GameApiGuard.Check(typeof(GameManager).Assembly.Location, AllowedApi.Load(List));

        // The message joins the problems with line breaks, so a failure shows each refused use at
        // once rather than the first.
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    // A row that starts with "private" or "[" is a member of the sample's class; any other is a statement in a method.
    public static TheoryData<string, bool> Uses => new()
    {
        // Files, the machine and the process.
        { """_ = System.IO.File.ReadAllText("save.json");""", true },
        { """_ = System.IO.Path.GetRandomFileName();""", true },
        { """_ = System.IO.Path.Combine("content", "scenes");""", true },
        { """_ = System.Diagnostics.FileVersionInfo.GetVersionInfo("game.dll");""", true },
        { """_ = System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile);""", true },
        { """_ = System.Environment.GetEnvironmentVariables();""", true },
        { """_ = System.Environment.CurrentDirectory;""", true },
        { """_ = System.Environment.GetCommandLineArgs();""", true },
        { """switch ((int)Host.Frame) { case 0: Log("a"); break; case 1: Log("b"); break; case 2: Log("c"); break; } _ = System.Environment.ProcessId;""", true },
        { """_ = System.AppDomain.CurrentDomain.BaseDirectory;""", true },
        { """_ = System.Diagnostics.Process.Start("sh");""", true },
        // The network.
        { """_ = new System.Net.Http.HttpClient();""", true },
        // Clocks, threads, timers and tasks.
        { """_ = System.Environment.TickCount64;""", true },
        { """_ = System.DateTime.Now;""", true },
        { """_ = System.Diagnostics.Stopwatch.GetTimestamp();""", true },
        { """_ = System.Diagnostics.Activity.Current?.StartTimeUtc;""", true },
        { """System.Threading.Thread.Sleep(1);""", true },
        { """_ = System.Threading.Tasks.ValueTask.CompletedTask;""", true },
        { """_ = System.Threading.Tasks.Task.Delay(1);""", true },
        { """_ = System.Guid.CreateVersion7();""", true },
        { """_ = System.Guid.CreateVersion7(default);""", true },
        { """new System.Threading.ManualResetEventSlim().Wait(1);""", true },
        { """System.Threading.SpinWait.SpinUntil(() => true, 1);""", true },
        { """_ = new System.Threading.PeriodicTimer(System.TimeSpan.FromSeconds(1));""", true },
        { """_ = new System.Threading.CancellationTokenSource(System.TimeSpan.FromSeconds(1));""", true },
        { """new System.Threading.SemaphoreSlim(0).Wait(1);""", true },
        { """System.Threading.Monitor.Wait(this, 1);""", true },
        { """_ = new[] { 1, 2 }.AsParallel().Sum();""", true },
        { """new System.ComponentModel.BackgroundWorker().RunWorkerAsync();""", true },
        { """private sealed class Worker : System.ComponentModel.BackgroundWorker;""", true },
        // The machine, the process and files by another road; native code.
        { """_ = System.TimeZoneInfo.Local;""", true },
        { """_ = System.AppContext.BaseDirectory;""", true },
        { """_ = System.Runtime.InteropServices.RuntimeInformation.OSDescription;""", true },
        { """_ = System.Xml.Linq.XDocument.Load("save.xml");""", true },
        { """[System.Runtime.InteropServices.DllImport("libc")] private static extern int getpid();""", true },
        // Code found and called by a name made at run time.
        { """_ = System.Type.GetType("System.IO.File")!.GetMethod("Delete")!.Invoke(null, ["save.json"]);""", true },
        { """_ = typeof(GameHost).GetProperty("Time")!.GetValue(Host);""", true },
        { """_ = System.Activator.CreateInstance(typeof(object));""", true },
        { """_ = typeof(GameHost).InvokeMember("Step", System.Reflection.BindingFlags.InvokeMethod, null, Host, []);""", true },
        { """_ = typeof(GameHost).Assembly.GetTypes();""", true },
        { """_ = ((System.Action)Use).DynamicInvoke();""", true },
        // The console, the process's random sources and the machine's width.
        { """System.Console.WriteLine("hello");""", true },
        { """System.Diagnostics.Debug.WriteLine("hello");""", true },
        { """System.Diagnostics.Debugger.Log(0, "game", "hello");""", true },
        { """_ = new System.Random().Next();""", true },
        { """_ = System.HashCode.Combine(1, "lobby");""", true },
        { """_ = "lobby".GetHashCode();""", true },
        { """_ = new System.Collections.Hashtable();""", true },
        { """_ = System.Numerics.Vector<float>.Count;""", true },
        { """private sealed class Late { ~Late() { } }""", true },
        // Roads nobody listed: a lambda, a collection or a query that reads the process, threads, the runtime, code by name.
        { """System.Func<string> read = () => System.IO.File.ReadAllText("save.json"); _ = read();""", true },
        { """System.GC.Collect();""", true },
        { """_ = System.GC.GetTotalMemory(false);""", true },
        { """_ = System.Runtime.InteropServices.Marshal.AllocHGlobal(1);""", true },
        { """_ = System.Runtime.CompilerServices.Unsafe.SizeOf<int>();""", true },
        { """_ = typeof(GameHost).GetMethod("Step");""", true },
        { """dynamic host = Host; host.Step();""", true },
        { """int n = 0; _ = System.Threading.Volatile.Read(ref n);""", true },
        { """_ = new System.Lazy<int>(() => 1, System.Threading.LazyThreadSafetyMode.PublicationOnly).Value;""", true },
        { """System.Threading.Tasks.Parallel.For(0, 2, i => { });""", true },
        { """_ = new System.Threading.ThreadLocal<int>().Value;""", true },
        { """_ = new System.Threading.AsyncLocal<int>().Value;""", true },
        { """private async System.Threading.Tasks.Task Later() { await System.Threading.Tasks.Task.Delay(1); }""", true },
        { """private async void Later() { await System.Threading.Tasks.Task.Yield(); }""", true },
        { """_ = System.Environment.CurrentManagedThreadId;""", true },
        { """_ = new System.Exception().StackTrace;""", true },
        { """[System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.InternalCall)] private static extern int Now();""", true },
        { """[System.Runtime.CompilerServices.ModuleInitializer] internal static void Init() { }""", true },
        // Values that differ in each process, or with the machine's width, by roads of their own.
        { """_ = EqualityComparer<string>.Default.GetHashCode("lobby");""", true },
        { """_ = System.StringComparer.Ordinal.GetHashCode("lobby");""", true },
        { """IEqualityComparer<string> ordinal = System.StringComparer.Ordinal; _ = ordinal.GetHashCode("lobby");""", true },
        { """System.Collections.IEqualityComparer ordinal = System.StringComparer.Ordinal; _ = ordinal.GetHashCode("lobby");""", true },
        { """_ = new HashSet<string>().Comparer.GetHashCode("lobby");""", true },
        { """_ = (1, "lobby").GetHashCode();""", true },
        { """_ = System.Numerics.Vector3.UnitX.GetHashCode();""", true },
        { """private record Named(string Name); private sealed record Lobby() : Named("lobby") { public int Hash() => base.GetHashCode(); }""", true },
        { """_ = System.Collections.Generic.ReferenceEqualityComparer.Instance.GetHashCode(this);""", true },
        { """private sealed record Marked(string Name) { [System.Runtime.CompilerServices.CompilerGenerated] public override int GetHashCode() => System.Environment.TickCount; }""", true },
        { """_ = new[] { 1, 2, 3 }.Shuffle().First();""", true },
        { """_ = System.Linq.Queryable.AsQueryable(new[] { 1, 2 }).Shuffle().First();""", true },
        { """_ = System.IntPtr.Size;""", true },
        { """_ = nint.MaxValue;""", true },
        { """_ = System.MathF.ReciprocalSqrtEstimate(2f) + float.ReciprocalEstimate(2f);""", true },
        { """try { Log("a"); } catch (System.InvalidOperationException e) { Log(e.ToString()); }""", true },
        // Text and numbers in the machine's culture.
        { """_ = 1.5.ToString();""", true },
        { """_ = 1.5f.ToString("0.0");""", true },
        { """_ = (-1).ToString();""", true },
        { """_ = double.Parse("1,5");""", true },
        { """_ = float.TryParse("1,5", out float f);""", true },
        { """float f = 1.5f; _ = $"{f} s";""", true },
        { """System.Numerics.Vector3 v = default; _ = "at " + $"{v}";""", true },
        { """_ = string.Format("{0} s", 1.5);""", true },
        { """_ = "lobby".ToUpper();""", true },
        { """_ = char.ToLower('L');""", true },
        { """_ = string.Compare("a", "b");""", true },
        { """_ = "a".CompareTo("b");""", true },
        { """_ = "lobby".StartsWith("lo");""", true },
        { """_ = System.StringComparer.CurrentCulture.Compare("a", "b");""", true },
        { """_ = new System.Text.StringBuilder().Append(1.5);""", true },
        { """_ = new System.Text.StringBuilder().Append(1).Append('x').ToString();""", true },
        { """_ = System.Convert.ToString(1.5);""", true },
        { """_ = System.Convert.ToDouble("1,5");""", true },
        // The machine's culture by a null provider, which stands for it, however the null comes.
        { """_ = 1.5.ToString((System.IFormatProvider?)null);""", true },
        { """_ = 1.5.ToString("F1", null);""", true },
        { """_ = System.Convert.ToString(1.5, null);""", true },
        { """_ = string.Format(null, "{0}", 1.5);""", true },
        { """_ = string.Create(null, $"{1.5}");""", true },
        { """_ = ((System.IFormattable)1.5).ToString(null, null);""", true },
        { """System.IFormatProvider? none = null; _ = 1.5.ToString(none);""", true },
        { """_ = 1.5.ToString(Host.Frame > 0 ? System.Globalization.CultureInfo.InvariantCulture : null);""", true },
        // Numbers written for the caller: as an object, a type parameter, many at once, or inside what holds them.
        { """_ = new System.Text.StringBuilder().Append($"{1.5}");""", true },
        { """_ = new System.Text.StringBuilder().Append((object)1.5);""", true },
        { """_ = new System.Text.StringBuilder().Insert(0, (object)1.5);""", true },
        { """_ = new System.Text.StringBuilder().Insert(0, 1.5f).Insert(0, -1);""", true },
        { """_ = new System.Text.StringBuilder().Insert(0, "a").Insert(0, 'b').Insert(0, true).Append('c', 2).ToString();""", false },
        { """_ = string.Join(",", new[] { 1.5, 2.5 });""", true },
        { """_ = string.Concat(new[] { 1.5, 2.5 });""", true },
        { """_ = System.Convert.ToString((object)1.5);""", true },
        { """private static string Text<T>(T t) => $"{t}";""", true },
        { """private static string Text<T>(T t) => t!.ToString()!;""", true },
        { """_ = ((object)1.5).ToString();""", true },
        { """_ = System.Numerics.Vector3.UnitX.ToString();""", true },
        { """_ = $"{(1.5, 2)}";""", true },
        { """double? d = 1.5; _ = $"{d}";""", true },
        { """private sealed record Point(float X, float Y); private static string Text(Point p) => p.ToString();""", true },
        { """private sealed record Point(float X, float Y); private static string Text(Point p) => "at " + p;""", true },
        { """private sealed record Point(float X, float Y); private sealed record Line(Point From, string Name); private static string Text(Line l) => $"{l}";""", true },
        // Given a culture, what is not IFormattable is still written by its own ToString, which takes none.
        { """_ = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(1.5, 2)}");""", true },
        { """_ = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", (1.5, 2));""", true },
        { """private sealed record Point(float X, float Y); private void Text(Point p) => Log($"at {p}");""", true },
        { """Log($"{Host.Time} s {(int)Host.Frame} {System.Numerics.Vector3.UnitX} {(double?)1.5}");""", false },
        // Comparisons and case in the machine's culture.
        { """_ = "a".Equals("b", System.StringComparison.CurrentCulture);""", true },
        { """_ = "a".StartsWith("b", System.StringComparison.CurrentCultureIgnoreCase);""", true },
        { """_ = "ib".StartsWith("IB", true, null);""", true },
        { """_ = "i".ToUpper(null);""", true },
        // Texts ordered by the default comparer, which orders as the culture does.
        { """_ = System.Collections.Generic.Comparer<string>.Default.Compare("a", "b");""", true },
        { """new List<string> { "b", "a" }.Sort();""", true },
        { """string[] names = ["b", "a"]; System.Array.Sort(names);""", true },
        { """System.Array names = new[] { "b", "a" }; System.Array.Sort(names);""", true },
        { """_ = new[] { "b", "a" }.OrderBy(s => s).First();""", true },
        { """_ = new[] { "b", "a" }.Order().Max();""", true },
        { """_ = new SortedSet<string>();""", true },
        { """_ = new SortedDictionary<string, int>();""", true },
        { """_ = ((System.IComparable<string>)"a").CompareTo("b");""", true },
        { """private static void Sort<T>(List<T> items) => items.Sort();""", true },
        // The engine's own doors to files, for a host alone.
        { """_ = new FilePreferenceStore("prefs.json");""", true },
        { """_ = GameContent.Load("content", []);""", true },
        { """_ = new GameHost(null!);""", true },
        { """_ = CleanAndCook.Platform.Files.PrintableText.Escape("save.json");""", true },
        { """_ = PlayTrace.Record(() => { });""", true },
        { """_ = ContentLayout.Read("scenes/lobby.json", "lobby.json");""", true },
        // What only a host may do: run frames, end the run, touch the screen.
        { """Host.Step();""", true },
        { """Host.RunFor(1);""", true },
        { """_ = Host.RunUntil(() => true, 1);""", true },
        { """Host.Dispose();""", true },
        { """Host.Input.Press(System.Numerics.Vector2.Zero);""", true },
        { """Host.Input.MoveTo(System.Numerics.Vector2.Zero);""", true },
        { """Host.Input.Release();""", true },
        // What the game has instead, and what it uses beside.
        { """_ = Host.Random.Range(1, 3);""", false },
        { """_ = Host.Time;""", false },
        { """Host.Preferences.SetInt("lobby", 1);""", false },
        { """Log("hello");""", false },
        { """Log($"{Host.Time} s");""", false },
        { """_ = Host.Ads.Network.RewardedVideo.IsLoaded;""", false },
        { """_ = new System.Threading.Lock();""", false },
        { """_ = GetType().Name;""", false },
        { """_ = Host.Input.WorldPosition(0f);""", false },
        { """_ = Host.Input.PressedThisFrame;""", false },
        { """_ = new System.Text.StringBuilder().Append("a").Append('x').Append(1.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToString();""", false },
        { """_ = 1.5.ToString(System.Globalization.CultureInfo.InvariantCulture);""", false },
        { """_ = double.Parse("1.5", System.Globalization.CultureInfo.InvariantCulture);""", false },
        { """float f = 1.5f; _ = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{f} s");""", false },
        { """string name = "lobby"; bool shown = true; _ = $"{name} {shown}";""", false },
        { """_ = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} s", 1.5);""", false },
        { """_ = "lobby".ToUpperInvariant() + char.ToLowerInvariant('L');""", false },
        { """_ = string.Compare("a", "b", System.StringComparison.Ordinal) + System.StringComparer.Ordinal.Compare("a", "b");""", false },
        { """_ = "lobby".StartsWith('l') && "lobby".IndexOf('b', 1) > 0 && "lobby".EndsWith("by", System.StringComparison.Ordinal);""", false },
        { """_ = System.Convert.ToInt32(1.5) + System.Convert.ToDouble(2);""", false },
        { """_ = new System.Text.StringBuilder().Append(System.Globalization.CultureInfo.InvariantCulture, $"{1.5}").Append((object)"a").ToString();""", false },
        { """_ = string.Join(",", new[] { "a", "b" }) + string.Concat(new[] { "a", "b" }) + $"{GetType()}";""", false },
        { """System.IFormatProvider invariant = System.Globalization.CultureInfo.InvariantCulture; _ = 1.5.ToString(Host.Frame > 0 ? invariant : System.Globalization.CultureInfo.InvariantCulture);""", false },
        { """System.StringComparison ordinal = System.StringComparison.Ordinal; _ = "a".EndsWith("b", ordinal) || "a".Equals("b", System.StringComparison.OrdinalIgnoreCase);""", false },
        { """private sealed record Point(float X, float Y); private static float Sum(Point p) => p.X + p.Y;""", false },
        { """_ = new[] { "b", "a" }.OrderBy(s => s, System.StringComparer.Ordinal).ThenBy(s => s.Length).Max(s => s.Length);""", false },
        { """new List<string> { "b", "a" }.Sort(System.StringComparer.Ordinal); _ = new SortedSet<string>(System.StringComparer.Ordinal);""", false },
        { """_ = new[] { 2, 1 }.Order().Max() + new SortedSet<int> { 1 }.Min;""", false },
        { """private sealed class MarkAttribute : System.Attribute;""", false },
        { """private sealed class MarkAttribute : System.Attribute { public static bool On(System.Reflection.MemberInfo m) => IsDefined(m, typeof(MarkAttribute)); }""", true },
        { """_ = System.MathF.Abs(-1f) + System.Math.Clamp(2, 0, 1);""", false },
        { """_ = System.Numerics.Vector3.UnitX * 2f;""", false },
        { """_ = new List<int> { 1, 2 }.Where(n => n > 1).Sum();""", false },
        { """_ = new Dictionary<string, int>().GetValueOrDefault("lobby");""", false },
        { """_ = string.Join(",", ["a", "b"]);""", false },
        { """private IEnumerable<CleanAndCook.Platform.Time.Wait> Steps() { yield return CleanAndCook.Platform.Time.Wait.Seconds(1f); }""", false },
        { """private sealed record Pair(int A, string B);""", false },
        { """private event System.Action? Done;""", false },
    };

    /// <summary>
    /// Static, because the test framework makes a new instance of the class for each case and the
    /// compile is slow to repeat. The first case to ask for the value runs the compiler and the
    /// rest read the same result; if the factory throws, Lazy keeps the exception and throws it
    /// again for later cases. A row's position in Uses becomes the number of its class, from Use0
    /// on.
    /// </summary>
    private static readonly Lazy<Sample> Guarded = new(() => Sample.Compile([.. Uses.Select(row => (string)row[0])]));

    /// <summary>
    /// Works in both directions: a row marked true needs at least one line from the guard against
    /// its class, and a row marked false needs none. To add a case, add a row that compiles on its
    /// own as a statement or a member, and whose text differs from the other rows, since the text
    /// is the key that finds its class.
    /// </summary>
    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_in_game_code_is_refused_by_the_allowed_list_or_passes(string use, bool refused)
    {
        // The shared sample holds the problems of the whole table, so the case has to pick out its
        // own below.
        Sample sample = Guarded.Value;
        // Null means the sample did not compile. As the rows share one source file, a mistake in
        // one leaves no problems to read for any of them; the compiler's output, given as the
        // message, names the line at fault.
        Assert.True(sample.Problems is not null, sample.Output);
        IReadOnlyList<string> problems = sample.Problems;
        // A line that names no numbered class, such as one that starts with "The assembly uses",
        // would be dropped by the filter below and go unseen. Matching the whole list first makes
        // such a line fail the test instead.
        Assert.All(problems, line => Assert.Matches(Row(), line));

        // Compares the whole number captured from the line, as text: for the row at position 1 a
        // line on 'Sample.Use1.Use' counts, while one on 'Sample.Use12.Use' captures "12" and does
        // not. The row's number is written in the invariant culture to match the plain digits in
        // the class name.
        List<string> ofUse = [.. problems.Where(line => Row().Match(line).Groups[1].Value == sample.RowOf[use].ToString(CultureInfo.InvariantCulture))];

        // On failure the message holds the lines found against this row. An empty message
        // therefore means that a use expected to be refused got through, and a filled one that a
        // use expected to pass was refused, with the reasons.
        Assert.True(refused == (ofUse.Count > 0), string.Join('\n', ofUse));
    }

    // Only a host or a test sets how the simulated ads load: game code cannot reach it.
    [Theory]
    [InlineData("""Host.Ads.LoadsFail = true;""")]
    [InlineData("""Host.Ads.LoadSeconds = 0f;""")]
    public void The_ad_simulators_settings_do_not_compile_in_game_code(string use)
    {
        // LineOf is looked up by the use's text below, so the texts in InlineData must be the
        // same, character for character, as those compiled in Knobs; otherwise the lookup throws
        // for a missing key.
        Sample sample = Knobs.Value;

        // Problems is null when the compiler's exit code was not zero. One bad line is enough for
        // that, so this alone does not show that this use is the one refused.
        Assert.Null(sample.Problems);
        // Ties an error to this use's own line in Uses.cs. CS0122 is the compiler's error for a
        // member that cannot be reached because of its access level, and CS1061 the one for a
        // member it cannot find. Another error there, such as a syntax error, does not satisfy the
        // test.
        Assert.Matches($@"Uses\.cs\({sample.LineOf[use]},\d+\): error CS(0122|1061):", sample.Output);
    }

    // Unsafe code does not build in the game; allowed in its project, it is refused still, in the member that holds it,
    // and a function pointer too.
    [Fact]
    public void Unsafe_code_is_refused_when_the_game_allows_it_to_build()
    {
        // Compiled apart from the big table because it needs the compiler's unsafe switch, and
        // because unsafe code brings a problem on the assembly as a whole, which the table's check
        // that each line names a row would reject. The four members take an address, call through
        // a function pointer, read through a pointer and pin an array, in the classes Use0 to
        // Use3.
        Sample sample = Sample.Compile(["private static unsafe long Address(int x) => (long)&x;", "private static unsafe int Call(delegate*<int> f) => f();",
            "private static unsafe int Read(int* p) => *p;", "private static unsafe int Pinned(int[] a) { fixed (int* p = a) { return *p; } }"], unsafeCode: true);

        Assert.True(sample.Problems is not null, sample.Output);
        // This line is about the assembly, not a member, so it names no Use class. Its start is
        // compared and the reason after it is left open, while the four lines below are compared
        // whole.
        Assert.Contains(sample.Problems, line => line.StartsWith("The assembly uses 'System.Security.UnverifiableCodeAttribute", StringComparison.Ordinal));
        // The expected text includes the reason, so a change to the wording in the guard has to be
        // made here too. The same holds for the three lines that follow.
        Assert.Contains("'Sample.Use0.Address' uses the address of a variable (unsafe code), which the game may not: the game's code is safe code: it reads and writes no memory by its address.", sample.Problems);
        Assert.Contains("'Sample.Use1.Call' uses a function pointer, which the game may not: the game calls no native code.", sample.Problems);
        Assert.Contains("'Sample.Use2.Read' uses a pointer (unsafe code), which the game may not: the game's code is safe code: it reads and writes no memory by its address.", sample.Problems);
        Assert.Contains("'Sample.Use3.Pinned' uses a pinned variable (unsafe code), which the game may not: the game's code is safe code: it reads and writes no memory by its address.", sample.Problems);
    }

    // Each refusal names the game member that makes the use, and a reason that holds for it; "{use}" is the row's class.
    public static TheoryData<string, string> Refusals => new()
    {
        {
            "private static T Make<T>() where T : new() => new T();",
            "'{use}.Make' uses new T() of a type parameter (System.Activator.CreateInstance<T>), which the game may not: it finds the type's constructor by reflection when it runs: the game makes an object by its own class's constructor, or by a Func<T> it is given."
        },
        {
            """[System.Diagnostics.CodeAnalysis.DynamicDependency("Collect", typeof(System.GC))] private void Tagged() { }""",
            "'{use}.Tagged' uses 'System.GC', which the game may not: the game reads nothing of the machine or the process it runs in."
        },
        {
            """[System.Diagnostics.CodeAnalysis.DynamicDependency("Exit", typeof(System.Environment.SpecialFolder))] private int tagged;""",
            "'{use}.tagged' uses 'System.Environment.SpecialFolder', which the game may not: the game reads nothing of the machine or the process it runs in, and it ends when the host stops running frames."
        },
        {
            """private sealed class MarkAttribute : System.Attribute { public static bool On(System.Type t) => System.Attribute.IsDefined(t, typeof(MarkAttribute)); }""",
            "'{use}.MarkAttribute.On' uses 'System.Attribute.IsDefined', which the game may not: the allowed list (src/Game/AllowedApi.txt) does not name it."
        },
        {
            """float f = 1.5f; _ = $"{f} s";""",
            "'{use}.Use' uses an interpolated string that writes a 'System.Single' with no culture given, which the game may not: it writes or reads its text in the culture of the machine it runs on: the game's text is the same on every machine (give CultureInfo.InvariantCulture, or StringComparison.Ordinal)."
        },
        {
            """_ = 1.5.ToString("F1", null);""",
            "'{use}.Use' uses 'System.Double.ToString' given a format provider or culture other than CultureInfo.InvariantCulture, which the game may not: it writes or reads its text in the culture of the machine it runs on: the game's text is the same on every machine (give CultureInfo.InvariantCulture, or StringComparison.Ordinal)."
        },
        {
            """_ = "a".Equals("b", System.StringComparison.CurrentCulture);""",
            "'{use}.Use' uses 'System.String.Equals' given a string comparison other than an ordinal or invariant one, which the game may not: it writes or reads its text in the culture of the machine it runs on: the game's text is the same on every machine (give CultureInfo.InvariantCulture, or StringComparison.Ordinal)."
        },
        {
            """_ = string.Join(",", new[] { 1.5, 2.5 });""",
            "'{use}.Use' uses 'System.String.Join' to write a 'System.Double' with no culture given, which the game may not: it writes or reads its text in the culture of the machine it runs on: the game's text is the same on every machine (give CultureInfo.InvariantCulture, or StringComparison.Ordinal)."
        },
        {
            """private sealed record Point(float X, float Y); private static string Text(Point p) => p.ToString();""",
            "'{use}.Text' uses the ToString of a '{use}.Point' with no culture given, which the game may not: it writes or reads its text in the culture of the machine it runs on: the game's text is the same on every machine (give CultureInfo.InvariantCulture, or StringComparison.Ordinal)."
        },
        {
            """new List<string> { "b", "a" }.Sort();""",
            "'{use}.Use' uses 'System.Collections.Generic.List`1.Sort' to order a 'System.String' by its default comparer, which the game may not: it orders texts as the culture of the machine it runs on does: the game's order is the same on every machine (give StringComparer.Ordinal)."
        },
    };

    /// <summary>
    /// Compiled separately from Uses, so its class numbers start again at 0: the first row's
    /// "{use}" stands for Sample.Use0 and the second's for Sample.Use1. A row added in the middle
    /// shifts the numbers without any expected text having to change.
    /// </summary>
    private static readonly Lazy<Sample> Refused = new(() => Sample.Compile([.. Refusals.Select(row => (string)row[0])]));

    /// <summary>
    /// The table of uses checks whether something is refused; this checks the exact words, which is
    /// what a developer of the game reads when the guard stops a build or a test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_names_the_game_member_and_why(string use, string line)
    {
        // Shared by the cases of this theory in the same way as the big table, with the compile
        // done by whichever case comes first.
        Sample sample = Refused.Value;
        // As in the other theory, one row that does not compile fails the rest, with the
        // compiler's output to say why.
        Assert.True(sample.Problems is not null, sample.Output);

        // Puts the class's real name in each place the expected line has "{use}". A line can hold
        // it twice, as when 'Sample.Use8.Text' is refused for the ToString of a
        // 'Sample.Use8.Point'. Assert.Contains looks for one equal line, so other problems of the
        // same row do not matter.
        Assert.Contains(line.Replace("{use}", $"Sample.Use{sample.RowOf[use]}", StringComparison.Ordinal), sample.Problems);
    }

    // A file-local type is named as the compiler's own are ("<Uses>F1A2B__Sneak"), but is the game's code all the same.
    [Fact]
    public void A_file_local_type_is_held_to_the_list_as_the_games_code()
    {
        // The type goes in through the global argument, which is written after the Sample
        // namespace closes, because a file-local type has to be declared at the top level of a
        // file and not inside another class. The use in Use0 merely calls it; the forbidden read
        // sits in a static field's initializer.
        Sample sample = Sample.Compile(["private string Use() => Sneak.Read();"], global: "file static class Sneak { private static readonly string Machine = System.Environment.MachineName; public static string Read() => Machine; }");

        Assert.True(sample.Problems is not null, sample.Output);
        // A static field's initializer is compiled into the type's static constructor, so the
        // refusal names '.cctor' and not Read. The name is plain 'Sneak', with no namespace before
        // it and without the prefix the compiler gives a file-local type.
        Assert.Contains("'Sneak..cctor' uses 'System.Environment.get_MachineName', which the game may not: the game reads nothing of the machine or the process it runs in, and it ends when the host stops running frames.", sample.Problems);
    }

    /// <summary>
    /// Kept out of the table of uses because these are meant not to compile, and there they would
    /// leave the whole table without problems to read. Both are errors of meaning rather than
    /// syntax, so the compiler reports the two in one run.
    /// </summary>
    private static readonly Lazy<Sample> Knobs = new(() => Sample.Compile(["""Host.Ads.LoadsFail = true;""", """Host.Ads.LoadSeconds = 0f;"""]));

    // The analyzer's list stays a first line before the allowed list: all it bans, the allowed list refuses.
    [Fact]
    public void Everything_the_banned_list_names_is_refused_by_the_allowed_list()
    {
        // Asks the list itself, without compiling anything: the names come straight from the
        // banned list, so this does not show that the guard finds the uses in compiled code.
        AllowedApi allowed = AllowedApi.Load(List);
        var allowedBanned = new List<string>();
        // A line is an id, optionally followed by ';' and a message. Each line is taken as an
        // entry, so the file must hold no blank lines: the slicing below needs at least a kind
        // letter and a colon.
        foreach (string line in File.ReadLines(Path.Combine(AppContext.BaseDirectory, "guard", "BannedSymbols.txt")))
        {
            // The id keeps its kind letter and any parameter list, and goes into the failure
            // message as it stands; the parts to look up are cut from it next.
            string id = line.Split(';')[0];
            // Drops the kind prefix and the parameters:
            // "M:System.Threading.Thread.Sleep(System.Int32)" becomes
            // "System.Threading.Thread.Sleep", which the switch splits into "System.Threading",
            // "Thread" and "Sleep". A property is asked for by its getter, so
            // "P:System.DateTime.Now" gives the member "get_Now". A namespace has no type to ask
            // about, so the made-up name "Any" takes that place and the lines for the namespace
            // decide.
            string name = id[2..].Split('(')[0].Replace("#ctor", ".ctor", StringComparison.Ordinal);
            (string ns, string type, string? member) = id[0] switch
            {
                'N' => (name, "Any", null),
                'T' => (Before(name), After(name), null),
                'P' => (Before(Before(name)), After(Before(name)), "get_" + After(name)),
                _ => (Before(Before(name)), After(Before(name)), After(name)),
            };
            // No parameters are passed, so Refusal skips its checks on single overloads and on
            // culture. A ban on one overload therefore passes here when the member by name, its
            // type or its namespace is refused. Null means the list allows the use.
            if (allowed.Refusal(ns, type, member) is null)
            {
                // Collected rather than asserted at once, so that one run lists the full set of
                // banned names the allowed list lets through.
                allowedBanned.Add(id);
            }
        }

        // Being empty is the pass; anything in the list is an id banned by one list and allowed by
        // the other.
        Assert.Empty(allowedBanned);
    }

    /// <summary>
    /// Needs a name with a dot in it: without one LastIndexOf gives -1 and the range throws.
    /// Applied twice it steps out from a member to its namespace, as "System.Guid.NewGuid" goes to
    /// "System.Guid" and then to "System".
    /// </summary>
    private static string Before(string name) => name[..name.LastIndexOf('.')];

    /// <summary>
    /// A name with no dot comes back whole, since LastIndexOf gives -1 and the range then starts at
    /// 0.
    /// </summary>
    private static string After(string name) => name[(name.LastIndexOf('.') + 1)..];

    /// <summary>
    /// Captures the row number from the start of a guard line: "'Sample.Use12.Use' uses ..." gives
    /// "12". The dot or quote required after the digits ends the number, whether the line names a
    /// member, a nested type or the class itself. It has to follow the namespace and class names
    /// that Sample.Compile writes.
    /// </summary>
    [GeneratedRegex(@"^'Sample\.Use(\d+)[.']")]
    private static partial Regex Row();

    /// <summary>
    /// Game code with a use a class, Use0, Use1 and on, compiled once: what the allowed list refuses in it, or null when it
    /// did not compile, and what the compiler said.
    /// </summary>
    private sealed record Sample(IReadOnlyList<string>? Problems, string Output, Dictionary<string, int> RowOf, Dictionary<string, int> LineOf)
    {
        /// <summary>
        /// Builds one source file from the uses, compiles it in a temporary folder and runs the
        /// guard on the assembly that comes out. A use that does not compile is not an exception:
        /// Problems is null and Output says what went wrong, and it is for the caller to check that
        /// first. The global text is placed outside the namespace and takes no row number.
        /// </summary>
        public static Sample Compile(IReadOnlyList<string> uses, bool unsafeCode = false, string global = "")
        {
            // The usings give the rows their short names, such as List and GameContent; a row that
            // needs another namespace writes it out. The literal ends without a line break, so the
            // first class starts on the same line as the namespace's brace, which the line count
            // below takes into account.
            var source = new StringBuilder("""
                using System.Collections.Generic;
                using System.Linq;
                using CleanAndCook.Platform;
                using CleanAndCook.Platform.Behaviours;
                using CleanAndCook.Platform.Content;
                using CleanAndCook.Platform.Preferences;

                namespace Sample
                {
                """);
            // Keyed by the text of the use, as that is what a theory case has in hand. Two equal
            // texts would share one entry, the later row's.
            var rowOf = new Dictionary<string, int>();
            // Line numbers in the generated file, for matching a compiler error to its use.
            var lineOf = new Dictionary<string, int>();
            for (int row = 0; row < uses.Count; row++)
            {
                string use = uses[row];
                // Tells a member from a statement by its first characters, so a new member has to
                // start with "private" or an attribute. One that starts with "public" would be
                // placed inside a method and not compile.
                bool member = use.StartsWith("private", StringComparison.Ordinal) || use.StartsWith('[');
                // Deriving from Behaviour is what gives a row the names Host and Log, which the
                // class does not declare itself. The number is formatted in the invariant culture
                // so that the name is plain digits.
                source.AppendLine(CultureInfo.InvariantCulture, $"public sealed class Use{row} : Behaviour").AppendLine("{");
                if (!member)
                {
                    // The method is named Use, so a refusal of a statement reads
                    // 'Sample.Use3.Use', while a member is reported by its own name.
                    source.AppendLine("    private void Use()").AppendLine("    {");
                }
                rowOf[use] = row;
                lineOf[use] = source.ToString().Count(c => c == '\n') + 1;
                source.Append(member ? "    " : "        ").AppendLine(use);
                if (!member)
                {
                    source.AppendLine("    }");
                }
                source.AppendLine("}");
            }
            // Closes the namespace before the global text, so types in it belong to no namespace.
            // With no global text this adds an empty line.
            source.AppendLine("}").AppendLine(global);

            // A new folder for each call, so the equal file names of separate samples cannot
            // overwrite one another.
            DirectoryInfo folder = Directory.CreateTempSubdirectory("allowed-");
            try
            {
                // The compiler puts this file name in front of its errors, and the test on the ad
                // settings matches it, so the two have to change together.
                string file = Path.Combine(folder.FullName, "Uses.cs");
                string assembly = Path.Combine(folder.FullName, "Uses.dll");
                File.WriteAllText(file, source.ToString());
                // DEBUG as the game's own Debug build has it: without it the compiler drops a call to Debug.
                var args = new List<string> { "/nologo", "/noconfig", "/nostdlib", "/nullable+", "/define:DEBUG;TRACE", "/t:library", "/out:" + assembly };
                // Without the switch the compiler rejects pointers and address-taking outright,
                // and there would be no assembly for the guard to examine.
                if (unsafeCode)
                {
                    args.Add("/unsafe+");
                }
                // With /noconfig and /nostdlib the compiler adds no libraries by itself, so the
                // sample can name what these references hold, plus the platform assembly added
                // next. The game's own assembly is not passed.
                args.AddRange(Compiler.RuntimeReferences());
                args.Add("/r:" + typeof(GameHost).Assembly.Location);
                args.Add(file);
                (int exitCode, string output) = Compiler.Run(args);
                // Warnings do not change the exit code, so they are left in the output and the
                // guard still runs. The check is finished before the finally block removes the
                // folder, because the returned value is worked out first.
                return new Sample(exitCode == 0 ? GameApiGuard.Check(assembly, AllowedApi.Load(List)) : null, output, rowOf, lineOf);
            }
            finally
            {
                // Runs whether the compile succeeded, failed or threw. Recursive, since the folder
                // still holds the source and perhaps the assembly. After this the sample keeps
                // texts and numbers, and no path that needs to exist.
                folder.Delete(recursive: true);
            }
        }
    }
}
