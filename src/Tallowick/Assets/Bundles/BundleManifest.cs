/*
 * Turns the JSON manifest held in a bundle into an ordered list of bundle names and a lookup from
 * each name to its dependencies. From finds the entry's text, checks it and fills both collections
 * side by side, and returns an instance when the whole text has passed. BundleUpdater then walks
 * the names in manifest order and asks for the dependencies of one bundle at a time.
 */
using System.Text.Json;
using Tallowick.Backend.Content;

namespace Tallowick.Assets.Bundles;

/// <summary>
/// The names of all bundles and what each depends on, read from the entry "AssetBundleManifest.json" of
/// the manifest bundle: <c>{"bundles": [{"name": "...", "dependencies": ["..."]}]}</c>. A name that could
/// leave the bundle folders refuses the manifest.
/// </summary>
public sealed class BundleManifest
{
    public const string ENTRY_NAME = "AssetBundleManifest.json";

    private readonly List<string> names = [];
    /// <summary>
    /// Compared ordinally, so names that differ in case are separate bundles. Each name in the list
    /// above has an entry here, an empty array if it needs nothing.
    /// </summary>
    private readonly Dictionary<string, string[]> dependencies = new(StringComparer.Ordinal);

    public IReadOnlyList<string> GetAllAssetBundles() => names;

    /// <summary>
    /// Gives the dependencies as the manifest lists them, without following them further: if A
    /// lists B and B lists C, asking for A yields B alone. An unknown name gets an empty list, not
    /// an exception.
    /// </summary>
    public IReadOnlyList<string> GetAllDependencies(string name) => dependencies.TryGetValue(name, out var list) ? list : [];

    /// <summary>The manifest in <paramref name="bundle"/>; fails with an <see cref="InvalidDataException"/>.</summary>
    public static BundleManifest From(AssetBundle bundle)
    {
        var text = bundle.Find(ENTRY_NAME) ?? throw new InvalidDataException("the manifest bundle has no " + ENTRY_NAME);
        var manifest = new BundleManifest();
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!document.RootElement.TryGetProperty("bundles", out var bundles) || bundles.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("the manifest must hold {\"bundles\": [...]}");
            }

            foreach (var entry in bundles.EnumerateArray())
            {
                var name = entry.TryGetProperty("name", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                // A missing or non-string name has become null and goes through the same check as
                // a malformed one. Refusing repeats keeps the list and the lookup one to one.
                if (!BundlePaths.IsValid(name) || manifest.dependencies.ContainsKey(name!))
                {
                    throw new InvalidDataException($"the manifest names the bundle '{name}', which is not a valid or is a repeated bundle name");
                }

                var needs = new List<string>();
                // A dependencies member that is missing or not an array counts as no dependencies,
                // whereas one bad item inside the array refuses the whole manifest.
                if (entry.TryGetProperty("dependencies", out var list) && list.ValueKind == JsonValueKind.Array)
                {
                    foreach (var dependency in list.EnumerateArray())
                    {
                        var needed = dependency.ValueKind == JsonValueKind.String ? dependency.GetString() : null;
                        if (!BundlePaths.IsValid(needed))
                        {
                            throw new InvalidDataException($"the bundle '{name}' depends on '{needed}', which is not a valid bundle name");
                        }

                        needs.Add(needed!);
                    }
                }

                manifest.names.Add(name!);
                manifest.dependencies[name!] = [.. needs];
            }
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException("the manifest is not valid JSON (" + exception.Message + ")", exception);
        }

        return manifest;
    }
}
