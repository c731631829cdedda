namespace Nestward.Platform.Content;

/// <summary>
/// Everything authored in content/: settings, scenes, templates and the named assets that
/// subsystems resolve (sprites, sounds, animators). Subsystems register how to resolve an asset
/// type by name and how to parse inline values of their types.
/// </summary>
public sealed partial class ContentDatabase
{
    private readonly Dictionary<Type, Func<string, object?>> assetResolvers = new();
    private readonly Dictionary<Type, Func<ContentNode, ContentContext, object?>> valueParsers = new();
    private ValueReader? values;

    public ContentDatabase(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>A path inside content/ as error messages show it: "content/scenes/x.yaml".</summary>
    public string DisplayPath(string fullPath) =>
        "content/" + Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    /// <summary>How a field of type T named in content ("sprite: bug_idle") finds its asset.</summary>
    public void RegisterAsset<T>(Func<string, T?> resolve) where T : class =>
        assetResolvers[typeof(T)] = name => resolve(name);

    /// <summary>How an inline value of type T is read from its YAML node.</summary>
    public void RegisterValueParser<T>(Func<ContentNode, ContentContext, T> parse) =>
        valueParsers[typeof(T)] = (node, ctx) => parse(node, ctx);

    /// <summary>
    /// Sets the content-settable members of a plain object (not a scene component) from a
    /// mapping, with the value rules of scenes; references to scene objects cannot be given.
    /// </summary>
    public void SetMembers(object target, ContentNode fields, string what) =>
        (values ??= new ValueReader(this)).SetMembers(target, fields.Yaml, fields.Context, null, what);

    /// <summary>A value of <paramref name="type"/> with the value rules of scenes.</summary>
    public object? ReadValue(ContentNode node, Type type, string what) =>
        (values ??= new ValueReader(this)).Read(node.Yaml, type, node.Context, null, what);

    internal bool TryResolveAsset(Type type, string name, out object? asset)
    {
        asset = null;
        if (!assetResolvers.TryGetValue(type, out var resolve)) return false;
        asset = resolve(name);
        return true;
    }

    internal bool HasAssetType(Type type) => assetResolvers.ContainsKey(type);
    internal bool TryGetValueParser(Type type, out Func<ContentNode, ContentContext, object?> parse) => valueParsers.TryGetValue(type, out parse!);
}
