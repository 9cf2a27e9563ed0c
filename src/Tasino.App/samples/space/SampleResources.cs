using Tasino.Engine;

namespace Tasino.App.Samples;

/// <summary>Templates by path, as scene data supplies them; a path nothing registered answers nothing.</summary>
public sealed class SampleResources : Behaviour
{
    private readonly Dictionary<string, Func<Tasino.Engine.Node>> _templates = new(StringComparer.Ordinal);

    /// <summary>The registry of the loaded scenes, if one is placed.</summary>
    public static SampleResources? Loaded => GameHost.Current?.Scenes.FindFirstBehaviour<SampleResources>();

    public SampleResources Register(string path, Func<Tasino.Engine.Node> template)
    {
        _templates[path] = template;
        return this;
    }

    public Func<Tasino.Engine.Node>? Load(string path) => _templates.GetValueOrDefault(path);

    /// <summary>Builds the template of the path under this registry's scene root; null for an unknown path.</summary>
    public static Tasino.Engine.Node? Instantiate(string path)
    {
        if (Loaded is not { } registry || registry.Load(path) is not { } template)
            return null;
        return registry.Node.Scene!.Root.Instantiate(template);
    }
}
