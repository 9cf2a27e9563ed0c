/*
 * Checks the app's folder structure from its source text, without loading the app. Sources reads
 * the files and strips comments, ReadGraph turns them into a map from each folder to the folders
 * it imports, and the tests filter its edges for forbidden ones. The graph is built once and
 * shared by the tests that need it.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;

namespace Tasino.App.Tests;

/// <summary>
/// The app's folders as layers: the shell (and the root files) compose everything; features use the lower layers and
/// each other without a cycle, never the shell; the lower layers use no feature. Read from the sources' usings and
/// qualified names, so a new import that breaks the shape fails here.
/// </summary>
public sealed partial class AppFoldersTests
{
    private const string Root = "";
    private static readonly string[] Composition = [Root, "shell"];
    private static readonly string[] Layers = ["models", "widgets", "state", "backend"];

    // Still there: the account fetch hands the voice its user id; it goes once the first scene hands it over.
    private static readonly (string From, string To)[] Known = [("backend", "voice")];

    private static readonly Lazy<Dictionary<string, SortedSet<string>>> Graph = new(ReadGraph);

    /// <summary>
    /// Guards the other tests: a reader that found no imports would leave them nothing to reject,
    /// and they would pass.
    /// </summary>
    [Fact]
    public void The_reader_sees_the_imports_it_must()
    {
        Assert.Contains("ludo", Graph.Value["shell"]);
        Assert.Contains("ludo", Graph.Value["rooms"]);
        Assert.Contains("state", Graph.Value["backend"]);
    }

    [Fact]
    public void Nothing_but_the_composition_root_imports_the_shell()
    {
        var wrong = Edges().Where(e => !Composition.Contains(e.From) && Composition.Contains(e.To));
        Assert.Empty(wrong.Select(Show));
    }

    [Fact]
    public void The_lower_layers_import_no_feature()
    {
        // Edges into the shell or the root are left out here because the test above already
        // reports them.
        var wrong = Edges().Where(e => Layers.Contains(e.From) && !Layers.Contains(e.To) && !Composition.Contains(e.To) && !Known.Contains(e));
        Assert.Empty(wrong.Select(Show));
    }

    [Fact]
    public void The_folders_below_the_shell_import_each_other_without_a_cycle()
    {
        var edges = Edges().Where(e => !Composition.Contains(e.From) && !Composition.Contains(e.To) && !Known.Contains(e)).ToList();
        Assert.Null(FindCycle(edges));
    }

    /// <summary>
    /// Only the top folder counts, so a file in ludo/board must still be in Tasino.App.Ludo. Case
    /// is ignored, and a file with no namespace line is passed over.
    /// </summary>
    [Fact]
    public void Each_file_sits_in_the_namespace_of_its_folder()
    {
        var wrong = Sources().Where(s => s.Namespace is { } ns && !ns.Equals(NamespaceOf(s.Folder), StringComparison.OrdinalIgnoreCase))
            .Select(s => $"{s.Path}: {s.Namespace}");
        Assert.Empty(wrong);
    }

    private static string NamespaceOf(string folder) => folder.Length == 0 ? "Tasino.App" : "Tasino.App." + folder;

    private static string Show((string From, string To) e) => $"{Name(e.From)} -> {Name(e.To)}";

    private static string Name(string folder) => folder.Length == 0 ? "(root)" : folder;

    private static IEnumerable<(string From, string To)> Edges() =>
        Graph.Value.SelectMany(kv => kv.Value.Select(to => (kv.Key, to)));

    /// <summary>
    /// Depth-first search with three states: 0 not visited, 1 on the current path, 2 finished.
    /// Meeting a folder in state 1 closes a cycle. With a -&gt; b, b -&gt; c and c -&gt; b, the
    /// path is a, b, c when b turns up again, and the result is "b -&gt; c -&gt; b", without the a
    /// that led there.
    /// </summary>
    private static string? FindCycle(List<(string From, string To)> edges)
    {
        var next = edges.ToLookup(e => e.From, e => e.To);
        var state = new Dictionary<string, int>();
        var path = new List<string>();
        string? Visit(string at)
        {
            state[at] = 1;
            path.Add(at);
            foreach (var to in next[at])
            {
                if (state.GetValueOrDefault(to) == 1)
                    return string.Join(" -> ", path.SkipWhile(p => p != to).Append(to));
                if (state.GetValueOrDefault(to) == 0 && Visit(to) is { } cycle)
                    return cycle;
            }
            path.RemoveAt(path.Count - 1);
            // A finished folder leads to no cycle, so later walks that reach it need not enter it
            // again.
            state[at] = 2;
            return null;
        }
        // Evaluated lazily: each start's state is checked only when its turn comes, so folders
        // reached by an earlier walk are skipped, and the search stops at the first cycle.
        return edges.Select(e => e.From).Distinct().Where(f => state.GetValueOrDefault(f) == 0).Select(Visit).FirstOrDefault(c => c is not null);
    }

    private sealed record Source(string Path, string Folder, string? Namespace, string Code);

    /// <summary>
    /// The compiler fills in the path of this source file, so callers pass nothing, and the source
    /// tree must still be where it was compiled.
    /// </summary>
    private static List<Source> Sources([CallerFilePath] string here = "")
    {
        var app = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "src", "Tasino.App"));
        return Directory.EnumerateFiles(app, "*.cs", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(app, p).Replace('\\', '/'))
            .Where(p => !p.StartsWith("obj/", StringComparison.Ordinal) && !p.StartsWith("bin/", StringComparison.Ordinal))
            .Select(p =>
            {
                // Comments go first, so a type or namespace merely mentioned in one does not count
                // as an import.
                var code = Comment().Replace(File.ReadAllText(Path.Combine(app, p)), "");
                // The first path segment is the folder: ludo/board/X.cs belongs to ludo, and a
                // path without a slash to the root.
                var slash = p.IndexOf('/', StringComparison.Ordinal);
                var ns = NamespaceLine().Match(code);
                return new Source(p, slash < 0 ? Root : p[..slash], ns.Success ? ns.Groups[1].Value : null, code);
            })
            .ToList();
    }

    private static Dictionary<string, SortedSet<string>> ReadGraph()
    {
        var sources = Sources();
        var folders = sources.Select(s => s.Folder).Distinct().ToList();
        // the types each folder declares, for names qualified from a sibling namespace ("Profile.Report")
        var declared = folders.ToDictionary(f => f, f => sources.Where(s => s.Folder == f)
            .SelectMany(s => Declaration().Matches(s.Code).Select(m => m.Groups[1].Value)).ToHashSet());
        var graph = folders.ToDictionary(f => f, _ => new SortedSet<string>());
        foreach (var source in sources)
        {
            foreach (var to in folders.Where(to => to != source.Folder && Imports(source.Code, to, declared[to])))
                graph[source.Folder].Add(to);
        }
        return graph;
    }

    private static bool Imports(string code, string folder, HashSet<string> types)
    {
        // Root types have no folder name to search for, so the bare type name counts. The
        // lookbehind rejects it after a dot or as the tail of a longer word.
        if (folder.Length == 0)
            return types.Any(t => Regex.IsMatch(code, $@"(?<![\w.]){t}\b"));
        var ns = Regex.Escape(folder);
        // Covers plain, static and alias usings as well as full names in the code. The closing
        // semicolon or dot keeps a folder from matching a longer name that starts the same way.
        if (Regex.IsMatch(code, $@"(?im)^\s*using\s+(static\s+)?(\w+\s*=\s*)?Tasino\.App\.{ns}\s*[;.]")
            || Regex.IsMatch(code, $@"(?i)\bTasino\.App\.{ns}\."))
            return true;
        // The folder matches in any case but the type only exactly, which keeps an ordinary member
        // access from passing as an import unless it names a declared type.
        return types.Any(t => Regex.IsMatch(code, $@"(?i:(?<![\w.]){ns})\.{t}\b"));
    }

    /// <summary>
    /// Singleline lets the block form span lines; the line form stops at the newline by its own
    /// character class.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comment();

    [GeneratedRegex(@"(?m)^namespace\s+([\w.]+)")]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"\b(?:class|record|struct|interface|enum)\s+(\w+)")]
    private static partial Regex Declaration();
}
