using System.Text.Json;
using System.Text.Json.Serialization;

namespace Caveworks.Engine;

/// <summary>
/// Named content of one world: assets registered by code (clips, meshes, settings objects), prefabs built
/// by C# builders, and designer data read from JSON files under <see cref="ContentRoot"/>.
/// Paths are relative, '/'-separated and may not leave the content root ("Levels/Level3", "GameSetting").
/// Main thread only.
/// </summary>
/// <remarks>
/// A prefab is built once into a template: an object kept in a hidden, never-loaded scene, so it never
/// wakes up, never updates and no lookup finds it. <see cref="Load{T}"/> of the path returns that template;
/// <see cref="World.Instantiate(GameObject, Transform?, bool)"/> (or <see cref="Instantiate"/>) clones it into
/// the active scene, active and awake. Cloning copies the builder's field values, so builders run once per
/// world instead of once per instance.
/// </remarks>
public sealed class Resources
{
    private readonly World world;
    private readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<World, GameObject>> prefabs = new(StringComparer.Ordinal);
    private readonly List<(string Folder, Func<string, object?> Resolve)> folders = new();
    private readonly HashSet<string> building = new(StringComparer.Ordinal);
    private Scene? templates;

    /// <summary>The folder designer data is read from; by default the <c>assets</c> folder beside the program.</summary>
    public string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// How JSON content is read: public fields included, enums by name or number (undefined ones refused),
    /// unknown fields refused, null only where the member is nullable, <c>required</c> members enforced,
    /// comments and trailing commas allowed. Add converters before the first load; the options freeze then.
    /// </summary>
    public JsonSerializerOptions JsonOptions { get; } = new()
    {
        IncludeFields = true,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new StrictEnumConverterFactory() },
    };

    internal Resources(World world) => this.world = world;

    /// <summary>Registers an asset made on first load and cached from then on.</summary>
    public void Register<T>(string path, Func<T> factory) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        CheckFree(path);
        factories[path] = factory;
    }

    /// <summary>Registers a ready asset.</summary>
    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        CheckFree(path);
        cache[path] = asset;
    }

    /// <summary>Registers a prefab builder; it runs once, inside <see cref="World.Batch"/>, when the template is first loaded.</summary>
    public void RegisterPrefab(string path, Func<World, GameObject> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        CheckFree(path);
        prefabs[path] = builder;
    }

    /// <summary>
    /// Resolves every path below <paramref name="folder"/> ("Sounds") on first load: the resolver gets the rest of the
    /// path ("NemGiao") and returns the asset or null. Results are cached.
    /// </summary>
    public void RegisterFolder(string folder, Func<string, object?> resolver)
    {
        ContentPath.Validate(folder);
        ArgumentNullException.ThrowIfNull(resolver);
        folders.Add((folder + "/", resolver));
    }

    /// <summary>True when <paramref name="path"/> names a registered asset or prefab (files under the content root are not listed).</summary>
    public bool IsRegistered(string path) => cache.ContainsKey(path) || factories.ContainsKey(path) || prefabs.ContainsKey(path);

    private void CheckFree(string path)
    {
        ContentPath.Validate(path);
        if (IsRegistered(path)) throw new ArgumentException($"Content '{path}' is already registered.", nameof(path));
    }

    /// <summary>
    /// The asset at <paramref name="path"/>, or null when there is none, so callers can report the miss in their
    /// own words. Looks in order at: registered assets, prefabs (their template), folder resolvers, then
    /// <c>path + ".json"</c> under the content root read as <typeparamref name="T"/>. Every result is cached.
    /// Throws <see cref="ContentException"/> for an invalid path, a broken JSON file, or an asset of another type.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        ContentPath.Validate(path);
        if (!cache.TryGetValue(path, out var asset))
        {
            asset = Create(path, typeof(T));
            if (asset == null) return null;
            cache[path] = asset;
        }
        if (asset is T typed) return typed;
        throw new ContentException(path, null, $"is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>Like <see cref="Load{T}"/>, but a missing asset throws a <see cref="ContentException"/> naming the path.</summary>
    public T Require<T>(string path) where T : class =>
        Load<T>(path) ?? throw new ContentException(path, null, $"no {typeof(T).Name} is registered or stored under this path");

    /// <summary>Clones the prefab at <paramref name="path"/> into the active scene (or under <paramref name="parent"/>).</summary>
    public GameObject Instantiate(string path, Transform? parent = null) => world.Instantiate(Require<GameObject>(path), parent);

    private object? Create(string path, Type wanted)
    {
        if (factories.TryGetValue(path, out var factory)) return factory();
        if (prefabs.TryGetValue(path, out var builder)) return BuildTemplate(path, builder);
        foreach (var (folder, resolve) in folders)
            if (path.StartsWith(folder, StringComparison.Ordinal) && resolve(path[folder.Length..]) is { } found) return found;
        if (wanted == typeof(GameObject) || wanted == typeof(object)) return null;
        var file = path + ".json";
        if (!File.Exists(ContentPath.Resolve(ContentRoot, file))) return null;
        return ReadJson(file, wanted);
    }

    private GameObject BuildTemplate(string path, Func<World, GameObject> builder)
    {
        if (!building.Add(path)) throw new ContentException(path, null, "the prefab's builder loads the prefab itself");
        try
        {
            GameObject root;
            using (world.Batch())
            {
                root = builder(world) ?? throw new ContentException(path, null, "the prefab's builder returned no object");
                if (root.Transform.Parent != null) root.Transform.SetParent(null, false);
                // Moved before the batch ends, so nothing in the template ever wakes up.
                templates ??= new Scene(world, "PrefabTemplates") { IsLoaded = false };
                root.Scene?.RemoveRoot(root);
                templates.AddRoot(root);
                root.MoveToSceneRecursive(templates);
                root.RefreshActiveInHierarchy();
            }
            return root;
        }
        finally
        {
            building.Remove(path);
        }
    }

    /// <summary>The text of a file under the content root; <paramref name="path"/> includes the extension ("Levels/Level1.json").</summary>
    public string LoadText(string path)
    {
        var full = ContentPath.Resolve(ContentRoot, path);
        try
        {
            return File.ReadAllText(full);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(path, null, $"no such file under the content root '{ContentRoot}'", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, null, $"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads a JSON file under the content root as a fresh <typeparamref name="T"/> (not cached; <see cref="Load{T}"/>
    /// caches). ".json" is added when the path has no extension. Any problem throws a <see cref="ContentException"/>
    /// whose one-line message names the file and the field.
    /// </summary>
    public T LoadJson<T>(string path) where T : class
    {
        ContentPath.Validate(path);
        var file = Path.HasExtension(path) ? path : path + ".json";
        return (T)ReadJson(file, typeof(T));
    }

    private object ReadJson(string file, Type type) => JsonContentReader.Read(file, LoadText(file), type, JsonOptions);

    /// <summary>Parses JSON text as if it were the file <paramref name="fileName"/>, with the same checks and messages.</summary>
    public T ParseJson<T>(string fileName, string json) where T : class => (T)JsonContentReader.Read(fileName, json, typeof(T), JsonOptions);
}
