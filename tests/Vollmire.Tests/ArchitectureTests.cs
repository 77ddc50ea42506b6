/*
 * Enforces the layering of the game's folders from its built assembly. FolderEdges.ReadAll turns
 * an assembly into edges, each saying that a type in one folder uses a type in another; the tests
 * compare these with the Layers and Exceptions tables. One test looks for upward edges, one for
 * folders missing from the table, and one for exceptions that are no longer needed. The remaining
 * two check the reader itself, on the fixture types and on namespace names, because the other
 * results are only as good as its edges.
 */
namespace Vollmire.Tests;

/// <summary>
/// The game's folders are layers: a folder uses only the folders below it. Where a lower folder needs something of a
/// higher one it owns a small interface that the higher folder implements and the composition root binds (see
/// core/FeatureContracts.cs and core/startup/GameLoopContracts.cs). The edges that still go upwards are listed below,
/// each with its reason and the types that cross; no other type may cross upwards.
/// </summary>
public class ArchitectureTests
{
    /// <summary>Lowest first. Folders on one line are on one level and do not use each other.</summary>
    private static readonly string[][] Layers =
    [
        ["core"],
        ["data"],
        ["art"],
        ["shell"],
        ["services"],
        ["goals"],
        ["economy", "support"],
        ["battle"],
        ["debug"],
        ["core/startup"],
        ["program"],
    ];

    /// <summary>
    /// Inside this class the name hides System.Exception. Types holds the using types, written
    /// without the leading "Vollmire.".
    /// </summary>
    private sealed record Exception(string From, string To, string Reason, params string[] Types);

    private const string MainScreen =
        "shell holds both the window kit every feature builds on and the main screen that shows them all (the HUD " +
        "controller, the effects, the popups, the gallery and its stand-in services); the main screen belongs above the features";

    /// <summary>
    /// Each entry allows the listed types, not the whole folder, to use the folder above. When a
    /// type loses its last such use it has to leave the list, or EveryExceptionIsStillNeeded fails.
    /// </summary>
    private static readonly Exception[] Exceptions =
    [
        new("core", "data", "the configuration core reads (start wallet, offline and time-travel settings, timer lengths) " +
            "is loaded by data, and data's records are written in core's own types",
            "Core.GameController", "Core.ProfileManager", "Core.TimersManager"),
        new("shell", "battle", MainScreen, "Shell.StandInServices", "Shell.FXManager", "Shell.MainUIController",
            "Shell.SoundController", "Shell.SoundSetup"),
        new("shell", "economy", MainScreen, "Shell.StandInServices", "Shell.FXManager", "Shell.GalleryMainScreen",
            "Shell.MainUIController", "Shell.PopupsManager"),
        new("shell", "goals", MainScreen, "Shell.StandInServices", "Shell.DropDownButton", "Shell.GalleryMainScreen", "Shell.HudLook",
            "Shell.HudParts", "Shell.MainUIController", "Shell.WindowsManager"),
        new("shell", "services", MainScreen, "Shell.StandInServices", "Shell.CheatSwipeSequence", "Shell.MainUIController", "Shell.SettingsWindow"),
        new("shell", "support", MainScreen, "Shell.StandInServices", "Shell.BoosterPopUp", "Shell.FXManager", "Shell.MainUIController", "Shell.PopupsManager",
            "Shell.WindowBase"),
        new("shell", "debug", MainScreen, "Shell.SettingsWindow"),
    ];

    /// <summary>
    /// Read on first use and then shared by the tests, so the assembly is gone through once.
    /// Program serves only to find the game's assembly.
    /// </summary>
    private static readonly Lazy<SortedSet<(string From, string To, string FromType, string ToType)>> GameEdges =
        new(() => FolderEdges.ReadAll(typeof(Program).Assembly.Location));

    /// <summary>
    /// The fixtures are compiled into the test assembly, so this reads the assembly the tests
    /// themselves are in.
    /// </summary>
    private static readonly Lazy<SortedSet<(string From, string To, string FromType, string ToType)>> FixtureEdges =
        new(() => FolderEdges.ReadAll(typeof(ArchitectureTests).Assembly.Location));

    /// <summary>
    /// Gives the row in Layers, so a higher number is a higher layer: "core" is 0, "economy" and
    /// "support" are both 6. A folder not in the table gives -1.
    /// </summary>
    private static int Level(string folder)
    {
        for (var i = 0; i < Layers.Length; i++)
            if (Array.IndexOf(Layers[i], folder) >= 0)
                return i;
        return -1;
    }

    private static string Short(string fullName) => fullName.StartsWith("Vollmire.", StringComparison.Ordinal) ? fullName["Vollmire.".Length..] : fullName;

    /// <summary>
    /// The used type isn't compared: an excepted type may use anything in the target folder.
    /// </summary>
    private static bool IsExcepted(string from, string to, string fromType) =>
        Exceptions.Any(e => e.From == from && e.To == to && e.Types.Contains(Short(fromType)));

    [Fact]
    public void EveryFolderUsesOnlyTheFoldersBelowIt()
    {
        var upward = new SortedDictionary<(string, string), string>();
        foreach (var (from, to, fromType, toType) in GameEdges.Value)
        {
            // Equal levels count as a violation too, so economy may not use support. A target with
            // no level gives -1 and passes here as if it were below; EveryFolderHasALevel is the
            // test that catches it.
            if (Level(to) < Level(from) || IsExcepted(from, to, fromType))
                continue;
            // Keeps the first edge for each pair of folders, so the message shows one example per
            // pair instead of every type involved.
            upward.TryAdd((from, to), $"{from} uses {to}, which is not below it: {fromType} -> {toType}");
        }
        Assert.True(upward.Count == 0,
            "Upward folder edges (give the lower folder an interface of its own, implemented above and bound by the composition root):\n"
            + string.Join("\n", upward.Values));
    }

    [Fact]
    public void EveryFolderHasALevel()
    {
        // Takes both ends of each edge, so a folder that is only used, and uses nothing itself, is
        // checked as well.
        var folders = GameEdges.Value.SelectMany(e => new[] { e.From, e.To }).Distinct();
        var unplaced = folders.Where(f => Level(f) < 0).ToList();
        Assert.True(unplaced.Count == 0, "Folders with no level in ArchitectureTests.Layers: " + string.Join(", ", unplaced));
    }

    [Fact]
    public void EveryExceptionIsStillNeeded()
    {
        var stale = new List<string>();
        foreach (var e in Exceptions)
        {
            // An exception between folders on one level is allowed, since that edge would fail
            // otherwise; one that points down is refused at once.
            Assert.True(Level(e.To) >= Level(e.From), $"{e.From} -> {e.To} goes downwards: it needs no exception");
            // A type stays listed as long as one edge from it to that folder is left. Stale names
            // are collected, so one run reports them all.
            foreach (var type in e.Types)
                if (!GameEdges.Value.Any(g => g.From == e.From && g.To == e.To && Short(g.FromType) == type))
                    stale.Add($"{type} no longer uses {e.To}: remove it from the exception {e.From} -> {e.To}");
        }
        Assert.True(stale.Count == 0, string.Join("\n", stale));
    }

    /// <summary>The reader sees every way one type can name another (the fixtures below, one per way).</summary>
    [Theory]
    [InlineData("ByBaseType")]
    [InlineData("ByInterface")]
    [InlineData("ByField")]
    [InlineData("ByProperty")]
    [InlineData("ByParameter")]
    [InlineData("ByReturn")]
    [InlineData("ByGenericArgument")]
    [InlineData("ByArray")]
    [InlineData("ByAttribute")]
    [InlineData("ByStaticCall")]
    [InlineData("ByStaticField")]
    [InlineData("ByTypeTest")]
    [InlineData("ByTypeOf")]
    [InlineData("ByNestedType")]
    [InlineData("ByLambda")]
    [InlineData("ByConstraint")]
    public void TheReaderSeesEveryKindOfReference(string fixture)
    {
        var edges = FixtureEdges.Value;
        // Folder names are the namespace part in lower case. The source type must match exactly,
        // so a use inside a nested type or a lambda has to be credited to the outer fixture.
        Assert.Contains(edges, e => e.From == "fixturehigh" && e.To == "fixturelow" && e.FromType == "Vollmire.FixtureHigh." + fixture);
        // Catches a reader that turns edges round: the low fixtures use nothing in the high ones.
        Assert.DoesNotContain(edges, e => e.From == "fixturelow");
    }

    /// <summary>
    /// Deeper namespaces fold into their first part, except Core.Startup, which is a layer of its
    /// own. The bare root namespace is the program folder, and a namespace outside Vollmire has
    /// none.
    /// </summary>
    [Theory]
    [InlineData("Vollmire.Core", "core")]
    [InlineData("Vollmire.Core.Startup", "core/startup")]
    [InlineData("Vollmire.Battle.Heroes", "battle")]
    [InlineData("Vollmire.Economy.Puzzles", "economy")]
    [InlineData("Vollmire", "program")]
    [InlineData("Vollmire.Engine.DI", "engine")]
    [InlineData("System.Collections.Generic", null)]
    public void NamespacesMapToTheirTopFolder(string ns, string? folder) => Assert.Equal(folder, FolderEdges.FolderOf(ns));
}
