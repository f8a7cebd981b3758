namespace Fryday.Engine;

/// <summary>A stored node tree that can be cloned any number of times.</summary>
public sealed class NodeTemplate
{
    readonly Func<App, Node?, Node> build;

    public NodeTemplate(string path, Func<App, Node?, Node> build)
    {
        Path = path;
        this.build = build;
    }

    /// <summary>Resource path, such as "Prefabs/Music".</summary>
    public string Path { get; }

    /// <summary>Makes the nodes (not yet woken) under <paramref name="parent"/>.</summary>
    internal Node Build(App app, Node? parent) => build(app, parent);
}
