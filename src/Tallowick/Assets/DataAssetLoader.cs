/*
 * Turns JSON texts into data assets in two phases, so that an asset may refer by name to one that
 * comes later or stands in another file. Each load makes one Session, calls ReadFile for each text
 * and then Finish once. ReadFile creates the assets and collects their references; Finish resolves
 * these, runs the checks that depend on them and lets each asset complete itself. Names and IDs
 * are held by the Session, so references and uniqueness checks reach no further than a single
 * load.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Logging;

namespace Tallowick.Assets;

/// <summary>
/// Loads the built-in data assets from the JSON files of a content folder (the format is described in
/// content/data/README.md). Files load in ordinal order of their paths and assets in file order, so keys
/// register in the same order on every run. Any problem stops start-up with an
/// <see cref="AssetLoadException"/> naming the file and the asset.
/// </summary>
public static class DataAssetLoader
{
    public const string TypeMember = "type";
    public const string AssetsMember = "assets";
    public const string NameMember = "name";

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Every asset of every *.json file under <paramref name="folder"/>; none (with a warning) when the folder is missing.</summary>
    public static List<DataAsset> LoadFolder(string folder, AssetTypeRegistry types)
    {
        if (!Directory.Exists(folder))
        {
            Log.Warning($"No data asset folder at {folder}; the game starts without built-in data assets.");
            return [];
        }

        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        // GetFiles promises no order, and the order here becomes the order of the assets. Ordinal
        // comparison keeps it independent of the device's culture.
        Array.Sort(files, StringComparer.Ordinal);
        return LoadFiles(files, types);
    }

    /// <summary>
    /// Keeps the order it is given, so a caller that needs a stable one must sort first. The first
    /// file that cannot be read or is refused ends the load, and no partial list is returned.
    /// </summary>
    public static List<DataAsset> LoadFiles(IReadOnlyList<string> files, AssetTypeRegistry types)
    {
        var session = new Session(types);
        foreach (var file in files)
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                throw new AssetLoadException(file, null, "it cannot be read (" + exception.Message + ").", exception);
            }

            session.ReadFile(file, text);
        }

        return session.Finish();
    }

    /// <summary>The assets of files already read (the entries of a bundle), each given as its name and text, in order.</summary>
    public static List<DataAsset> LoadTexts(IReadOnlyList<KeyValuePair<string, string>> files, AssetTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(files);
        var session = new Session(types);
        foreach (var (file, text) in files)
        {
            // The name serves as a label in error messages; nothing is read from disk here.
            session.ReadFile(file, text);
        }

        return session.Finish();
    }

    /// <summary>The state of one load: the assets read so far and the references still to resolve.</summary>
    internal sealed class Session(AssetTypeRegistry types)
    {
        private readonly List<Loaded> loaded = [];
        private readonly List<PendingReference> references = [];
        /// <summary>
        /// A list for each name, because assets of different types may share one.
        /// </summary>
        private readonly Dictionary<string, List<Loaded>> byName = new(StringComparer.Ordinal);
        private readonly Dictionary<int, Loaded> byId = [];

        public AssetTypeRegistry Types { get; } = types;

        public void ReadFile(string file, string text)
        {
            JsonDocument document;
            try
            {
                document = JsonDocument.Parse(text, DocumentOptions);
            }
            catch (JsonException exception)
            {
                throw new AssetLoadException(file, null, "it is not valid JSON (" + exception.Message + ").", exception);
            }

            // The document is disposed when the file is done, and its elements cannot be read
            // after that. Content therefore has to be taken out during ReadContent, and whatever
            // runs in Finish must work on values already stored.
            using (document)
            {
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    throw new AssetLoadException(file, null, "it must hold one object with \"type\" and \"assets\".");
                }

                string? typeName = null;
                JsonElement? assets = null;
                // The two members may come in either order, as the assets are read after the loop.
                // The guarded cases take a member of the right kind, the next case reports a known
                // member of the wrong kind, and the default refuses the rest, such as a misspelt
                // "asset".
                foreach (var property in root.EnumerateObject())
                {
                    switch (property.Name)
                    {
                        case TypeMember when property.Value.ValueKind == JsonValueKind.String:
                            typeName = property.Value.GetString();
                            break;
                        case AssetsMember when property.Value.ValueKind == JsonValueKind.Array:
                            assets = property.Value;
                            break;
                        case TypeMember or AssetsMember:
                            throw new AssetLoadException(file, null, $"\"{property.Name}\" must be {(property.Name == TypeMember ? "a string" : "an array")}.");
                        default:
                            throw new AssetLoadException(file, null, $"it has the unknown member '{property.Name}'.");
                    }
                }

                if (typeName is null || assets is null)
                {
                    throw new AssetLoadException(file, null, "it must have a \"type\" string and an \"assets\" array.");
                }

                if (!Types.TryGetType(typeName, out _))
                {
                    throw new AssetLoadException(file, null, $"the asset type '{typeName}' is unknown; known types are {string.Join(", ", Types.Names)}.");
                }

                // Counted from zero, so "asset 2" in a message is the third item of the array.
                var index = 0;
                foreach (var item in assets.Value.EnumerateArray())
                {
                    ReadAsset(file, typeName, item, index++);
                }
            }
        }

        /// <summary>
        /// Puts a reference off until Finish, where assign receives an asset that is an instance of
        /// the given type. The reader and member are kept so that an error can name the place.
        /// References must be added while files are being read: adding one during Finish's loop
        /// over the list would break the enumeration.
        /// </summary>
        public void AddReference(AssetReader reader, string member, Type type, string name, Action<DataAsset> assign) =>
            references.Add(new PendingReference(reader, member, type, name, assign));

        /// <summary>
        /// Works in passes over the whole load, and their order matters: all references are
        /// assigned before the first check runs, and all checks have passed before the first
        /// OnLoaded. OnLoaded runs in load order, so an asset can refer to a later one whose own
        /// OnLoaded is still to come.
        /// </summary>
        public List<DataAsset> Finish()
        {
            foreach (var reference in references)
            {
                reference.Assign(Resolve(reference));
            }

            foreach (var entry in loaded)
            {
                foreach (var check in entry.Reader.AfterReferenceChecks)
                {
                    check();
                }
            }

            var assets = new List<DataAsset>(loaded.Count);
            foreach (var entry in loaded)
            {
                // An AssetLoadException passes through unchanged; another exception is wrapped so
                // that the message names the file and the asset.
                try
                {
                    if (entry.Asset is ISerializationCallbacks callbacks)
                    {
                        callbacks.OnAfterDeserialize();
                    }

                    entry.Asset.OnLoaded();
                }
                catch (Exception exception) when (exception is not AssetLoadException)
                {
                    throw new AssetLoadException(entry.File, entry.Asset.Name, "it failed to finish loading (" + exception.Message + ").", exception);
                }

                assets.Add(entry.Asset);
            }

            return assets;
        }

        private void ReadAsset(string file, string typeName, JsonElement item, int index)
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new AssetLoadException(file, null, $"asset {index} must be an object.");
            }

            if (!item.TryGetProperty(NameMember, out var nameElement) || nameElement.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(nameElement.GetString()))
            {
                throw new AssetLoadException(file, null, $"asset {index} needs a non-empty \"name\".");
            }

            var name = nameElement.GetString()!;
            // The result needs no test because ReadFile has already looked the type up. The
            // created asset must implement IContentAsset, or the cast below throws.
            Types.TryCreate(typeName, out var asset);
            asset.Name = name;
            var reader = new AssetReader(this, file, name, item);
            ((IContentAsset)asset).ReadContent(reader);
            // Throws on its first turn, so a single leftover member, such as a misspelt one, fails
            // the load instead of being ignored.
            foreach (var member in reader.UnreadMembers())
            {
                throw reader.Fail($"the member '{member}' is unknown to a {typeName}.");
            }

            var entry = new Loaded(asset, typeName, file, reader);
            if (!byName.TryGetValue(name, out var sameName))
            {
                sameName = [];
                byName[name] = sameName;
            }

            // A name must be unique within a type, not across types: a "Rope" of type X and a
            // "Rope" of type Y load together, while a second "Rope" of type X is refused.
            foreach (var other in sameName)
            {
                if (other.TypeName == typeName)
                {
                    throw reader.Fail($"another {typeName} in {other.File} has the same name.");
                }
            }

            // Keys share one ID space for the whole load, so two keys with different names or type
            // names still clash if their IDs are equal.
            if (asset is Key key)
            {
                if (byId.TryGetValue(key.id, out var holder))
                {
                    throw reader.Fail($"its ID {key.id} is already used by '{holder.Asset.Name}' in {holder.File}; IDs must be unique.");
                }

                byId[key.id] = entry;
            }

            sameName.Add(entry);
            loaded.Add(entry);
        }

        /// <summary>
        /// Selects by exact name, then by type, where an asset of a derived type matches too. If X
        /// and Y derive from Z and each has an asset called "Rope", a reference to an X finds one,
        /// but a reference to a Z matches both and fails. Failures go through the referring asset's
        /// reader, not the candidate's.
        /// </summary>
        private DataAsset Resolve(PendingReference reference)
        {
            DataAsset? found = null;
            if (byName.TryGetValue(reference.Name, out var candidates))
            {
                foreach (var candidate in candidates)
                {
                    if (!reference.Type.IsInstanceOfType(candidate.Asset))
                    {
                        continue;
                    }

                    if (found is not null)
                    {
                        throw reference.Reader.Fail($"'{reference.Member}' names '{reference.Name}', which more than one {reference.Type.Name} asset is called.");
                    }

                    found = candidate.Asset;
                }
            }

            return found ?? throw reference.Reader.Fail($"'{reference.Member}' names '{reference.Name}', but no {reference.Type.Name} asset has that name.");
        }

        /// <summary>
        /// The reader is kept because Finish runs its AfterReferenceChecks; TypeName and File serve
        /// the duplicate checks and the error messages.
        /// </summary>
        private sealed record Loaded(DataAsset Asset, string TypeName, string File, AssetReader Reader);

        private sealed record PendingReference(AssetReader Reader, string Member, Type Type, string Name, Action<DataAsset> Assign);
    }
}
