/*
 * These tests guard what must hold across game runtimes in one process: static state is put back,
 * and time comes from the game clock. One test reflects over the game assembly and asks
 * ResetRegistry about each type that has changeable static fields outside kFixedTables. Another
 * changes the board width and the clock, resets the runtime and checks the starting values. A
 * third scans the game's source text for direct reads of the system time, with RepoRoot finding
 * the folder. The last checks how the clock's start option is parsed.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Tolva.Engine;

namespace Tolva.Tests.Foundation;

/// <summary>Static state that outlives a runtime leaks one test's game into the next; the game's clock is the only wall clock.</summary>
public class StaticStateTests
{
    /// <summary>
    /// Needs the test binaries to lie somewhere below the repository root, since the search only
    /// goes upwards.
    /// </summary>
    static string RepoRoot()
    {
        // Climbs one folder at a time until one holds the solution file; above the drive's root
        // Parent is null, which ends the loop and leads to the exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tolva.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>
    /// Decides whether a readonly field still counts as state, because its contents can change
    /// though the reference cannot. A readonly List&lt;int&gt; counts; a readonly int[] does not,
    /// since arrays are excluded even though they implement ICollection&lt;&gt;. The read-only,
    /// immutable and frozen collections implement that interface too, so they are told apart by the
    /// start of their type name.
    /// </summary>
    static bool IsMutableCollection(Type t) =>
        !t.IsArray && t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
        && !t.Name.StartsWith("ReadOnly", StringComparison.Ordinal) && !t.Name.StartsWith("Immutable", StringComparison.Ordinal)
        && !t.Name.StartsWith("Frozen", StringComparison.Ordinal);

    // State that is the same in every runtime by design, each with its reason.
    static readonly HashSet<string> kFixedTables = new()
    {
        // Built once from code and never changed: tables, sounds, sprites, animation controllers.
        "CheckScenes.s_scenes", "IntToStringStatic.s_stringList", "UIBuild.s_dialogController",
        "DialogLook.s_popController", "PlayPanelBuilder.s_cardInController", "PlayPanelBuilder.s_fadeController",
        "RewardEffectTemplates.s_pileController", "RewardEffectTemplates.s_lightController",
        "UISprites.s_rounded", "UISprites.s_disc", "UISprites.s_ring", "UISprites.s_verticalGradient", "UISprites.s_shadow",
        "UISprites.s_glossy", "UISprites.s_coin", "UISprites.s_cross", "UISprites.s_inset",
        "GameSounds.s_registered", "GameSounds.s_synthesis", "GameSounds.s_made", "GameSounds.s_noise",
        // Timings of the one-off builds, read by the benches.
        "GameSounds.s_lastBuildMs", "GameSounds.s_source", "BubbleArt.s_lastBuildMs", "BubbleArt.s_waitMs",
        // Every art atlas made (each drawn once from code), and the start-up's one-off work on workers, once a process.
        "ArtAtlas.s_made", "ArtPrebuild.s_started", "JsonPrewarm.s_started",
        // Switches read from the environment at start-up.
        "UIAutomationLog.s_enabled", "BubbleBrushManager.s_logEachPaint",
        // One process-wide subscription to an event that outlives runtimes.
        "LivesSystem.s_listening", "Player.s_listening",
        // Scratch buffers emptied after each use.
        "BubblePathUtil.s_objectBuffer",
    };

    [Fact]
    public void Every_type_with_mutable_static_state_registers_its_reset()
    {
        var missing = new List<string>();
        foreach (var type in typeof(GameBoot).Assembly.GetTypes())
        {
            // Types the compiler makes, such as the holders of cached lambdas, have static fields
            // that nobody could register a reset for.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            // DeclaredOnly makes a base class answer for its own fields instead of each subclass.
            // Constants drop out through IsLiteral, a field that can be reassigned counts whatever
            // its type, and a readonly one counts only when it is a mutable collection. The key
            // matched against kFixedTables is the short type name without namespace, such as
            // "Player.s_listening".
            var fields = type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute))
                    && (!f.IsInitOnly || IsMutableCollection(f.FieldType)))
                .Where(f => !kFixedTables.Contains(type.Name + "." + f.Name))
                .ToList();
            if (fields.Count == 0) continue;
            if (type.IsGenericTypeDefinition) continue; // registers per closed type, on first use
            // Reflection alone does not run a static constructor, so a type no test has touched
            // yet would look unregistered. Running it first gives the type its chance to register;
            // it has no effect if it already ran.
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            if (!ResetRegistry.IsRegistered(type))
                missing.Add(type.FullName + ": " + string.Join(", ", fields.Select(f => f.Name)));
        }
        Assert.True(missing.Count == 0, "static state with no reset:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void A_fresh_runtime_restores_the_board_width_the_clock_and_the_laser_turns()
    {
        Runtime.Reset();
        // Drawn straight after a reset, so that the same draw after the second reset has to give
        // the same string.
        var first = DrawLaserTurns();
        // Both values are set far from their defaults, 21 against 11 and the year 2030 against
        // today, so a reset that skipped either would show.
        BubbleGameNS.Board.SetCellNumberInRow(21);
        GameClock.Set(new DateTime(2030, 1, 1));
        Runtime.Reset();
        Assert.Equal(11, BubbleGameNS.Board.sNumberCellInRow);
        Assert.Equal(11, BubbleGameNS.BubbleGameStaticInfo.numberCellInRow);
        // Two clock reads are never quite the same instant, so up to a minute of difference
        // passes; a clock still set to 2030 would be far outside it.
        Assert.InRange((GameClock.Now - DateTime.Now).Duration(), TimeSpan.Zero, TimeSpan.FromMinutes(1));
        Assert.Equal(first, DrawLaserTurns());
    }

    static string DrawLaserTurns()
    {
        // Read from the static field at each call, so the draw after a reset uses whatever picker
        // the field holds then.
        var picker = BubbleGameNS.DirectionalLaserController.s_prn;
        var b = new System.Text.StringBuilder();
        // Nothing is ignored, and 24 picks in a row make it unlikely that two different sequences
        // agree by chance.
        for (int i = 0; i < 24; i++) b.Append(picker.PickWithIgnore(Array.Empty<byte>()));
        return b.ToString();
    }

    [Fact]
    public void Only_the_game_clock_reads_the_wall_clock()
    {
        var root = Path.Combine(RepoRoot(), "src", "Tolva.Game");
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            // The clock's own file is the one allowed reader, and obj holds build products instead
            // of source. The separators on both sides keep a folder whose name merely contains
            // "obj" in the scan.
            if (Path.GetFileName(file) == "GameClock.cs" || file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            var lines = File.ReadAllLines(file);
            // The match is made on plain text line by line, so a mention in a comment or string
            // counts as well. Adding 1 turns the array index into the line number an editor shows.
            for (int i = 0; i < lines.Length; i++)
                if (System.Text.RegularExpressions.Regex.IsMatch(lines[i], @"\bDateTime(Offset)?\s*\.\s*(Now|UtcNow|Today)\b"))
                    offenders.Add(Path.GetRelativePath(root, file) + ":" + (i + 1));
        }
        Assert.True(offenders.Count == 0, "read GameClock.Now instead:\n" + string.Join("\n", offenders));
    }

    /// <summary>
    /// A row gives either the expected start or the expected offset; a row with neither must be
    /// refused. "+1.5h" is an hour and a half, "+1.12:00:00" is a day and twelve hours, while an
    /// unknown unit (w) or a month 13 fails.
    /// </summary>
    [Theory]
    [InlineData("2027-01-05T09:00", "2027-01-05T09:00:00", null)]
    [InlineData("2027-01-05", "2027-01-05T00:00:00", null)]
    [InlineData("+3d", null, "3.00:00:00")]
    [InlineData("-90m", null, "-01:30:00")]
    [InlineData("+1.5h", null, "01:30:00")]
    [InlineData("+1.12:00:00", null, "1.12:00:00")]
    [InlineData("tomorrow", null, null)]
    [InlineData("+3w", null, null)]
    [InlineData("2027-13-05T09:00", null, null)]
    [InlineData("", null, null)]
    public void Clock_option_takes_a_local_time_or_a_signed_offset(string value, string start, string offset)
    {
        bool ok = GameClock.TryParseOption(value, out var s, out var o);
        Assert.Equal(start != null || offset != null, ok);
        if (start != null) Assert.Equal(DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture), s);
        if (offset != null) Assert.Equal(TimeSpan.Parse(offset, System.Globalization.CultureInfo.InvariantCulture), o);
    }
}
