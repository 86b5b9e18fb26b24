/*
 * Feeds generated content to DataAssetLoader.Session and checks how loading ends. Content holds
 * the generators, which FsCheck picks by their return type for the properties that name the class.
 * They yield edited copies of the shipped files, typed values paired with the expected result, and
 * graphs of events raising one another. DamagedContent, AuthoredValue and EventGraph carry such a
 * case into its test, where Load reads the texts and finishes the session. EventGraph also works
 * out for itself whether a graph loops, giving an answer to hold the loader against.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Rendering;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Tallowick.Assets;
using Tallowick.Entities;
using Tallowick.Events;

namespace Tallowick.Tests.Assets;

/// <summary>
/// The content loader against random and damaged content: any set of files loads or stops with an
/// <see cref="AssetLoadException"/>, nothing else; authored values read back as written; and events that
/// would raise one another at once for ever are refused, the others load.
/// </summary>
public sealed class ContentLoaderPropertyTests
{
    /// <summary>
    /// Read once and shared by the generated cases, so it must not be changed; the edit methods
    /// work on clones. The content folder has to lie beside the test assembly, or this initializer
    /// throws and the tests of this class fail with it.
    /// </summary>
    private static readonly string[] shipped = ShippedFiles();

    [Property(Arbitrary = [typeof(Content)], MaxTest = 500)]
    public void Damaged_content_loads_or_stops_with_a_content_error(DamagedContent content)
    {
        // There is nothing to assert after loading: another kind of exception leaves the test and
        // fails the property, which then reports the files that caused it.
        try
        {
            Load(content.Files);
        }
        catch (AssetLoadException)
        {
        }
    }

    [Property(MaxTest = 200)]
    public void Any_text_as_a_content_file_loads_or_stops_with_a_content_error(string? text)
    {
        try
        {
            // FsCheck also generates null strings, which are read here as an empty file.
            Load([text ?? string.Empty]);
        }
        catch (AssetLoadException)
        {
        }
    }

    [Property(Arbitrary = [typeof(Content)], MaxTest = 300)]
    public void Authored_values_read_back_as_written(AuthoredValue[] values)
    {
        var data = new StringBuilder();
        for (var i = 0; i < values.Length; i++)
        {
            // Numbered keys keep the values apart, so a later one cannot hide an earlier one. No
            // comma is written before the first, and an empty array gives an empty data list.
            data.Append(i == 0 ? string.Empty : ", ").Append(values[i].Json("v" + i));
        }

        var assets = Load(["""{ "type": "Entity", "assets": [ { "id": 9001, "name": "Probe", "data": [ """ + data + " ] } ] }"]);

        var probe = Assert.IsType<Entity>(Assert.Single(assets));
        for (var i = 0; i < values.Length; i++)
        {
            // Null is passed as the fallback, and the generators never expect null, so a value
            // that got lost cannot pass as correct.
            Assert.Equal(values[i].Expected, probe.GetData<object?>("v" + i, null));
        }
    }

    [Property(Arbitrary = [typeof(Content)], MaxTest = 300)]
    public void Events_raising_one_another_at_once_in_a_loop_are_refused_and_the_rest_load(EventGraph graph)
    {
        // Timelines are read first but may name machines from the second file, so such a reference
        // cannot be resolved until both have been read.
        var files = new[] { graph.Timelines(), graph.Machines() };
        if (graph.LoopsAtOnce())
        {
            var error = Assert.Throws<AssetLoadException>(() => Load(files));
            Assert.Contains("raises itself again at once", error.Message);
        }
        else
        {
            // Without a loop nothing may be dropped: the timelines and both machines come back.
            Assert.Equal(graph.Size, Load(files).Count);
        }
    }

    private static List<Engine.Core.DataAsset> Load(IReadOnlyList<string> texts)
    {
        // A new session for each call keeps the ids and names of one generated case from clashing
        // with the next.
        var session = new DataAssetLoader.Session(AssetTypeRegistry.CreateDefault());
        for (var i = 0; i < texts.Count; i++)
        {
            session.ReadFile("file" + i.ToString(CultureInfo.InvariantCulture) + ".json", texts[i]);
        }

        // Finish comes after the last file, because assets may refer to others in files read
        // later.
        return session.Finish();
    }

    private static string[] ShippedFiles()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", TallowickStartup.DataFolderName);
        var files = Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories);
        // The order from GetFiles is not guaranteed. Sorting keeps a file index pointing at the
        // same file, so a failing case can be replayed.
        Array.Sort(files, StringComparer.Ordinal);
        return [.. files.Select(File.ReadAllText)];
    }

    /// <summary>The shipped content files, some of them edited.</summary>
    public sealed record DamagedContent(string[] Files)
    {
        /// <summary>
        /// The text a record writes by itself would show only the array's type name; this puts the
        /// failing files themselves into the report.
        /// </summary>
        public override string ToString() => string.Join("\n---\n", Files);
    }

    /// <summary>A named value of one of the authored types, with the value it must read back as.</summary>
    public sealed record AuthoredValue(string Type, string ValueJson, object? Expected)
    {
        /// <summary>
        /// The value is inserted as it stands, so ValueJson must already be valid JSON, quotes and
        /// escapes included.
        /// </summary>
        public string Json(string key) => "{ \"key\": \"" + key + "\", \"type\": \"" + Type + "\", \"value\": " + ValueJson + " }";
    }

    /// <summary>
    /// Timelines and machines raising one another: each entry names its target by index and is at once
    /// (delay 0) or delayed; a machine raises its targets at once.
    /// </summary>
    public sealed record EventGraph(int TimelineCount, (int From, int To, bool AtOnce)[] Entries, (int From, int To)[] MachineEdges)
    {
        /// <summary>
        /// Indexes below TimelineCount are timelines and the next two are machines; with 3
        /// timelines, 3 and 4 are the machines and the size is 5.
        /// </summary>
        public int Size => TimelineCount + 2;

        public string Timelines()
        {
            var assets = new List<string>();
            for (var t = 0; t < TimelineCount; t++)
            {
                var entries = Entries.Where(e => e.From == t).Select(e => "{ \"globalEvent\": \"" + Name(e.To) + "\", \"time\": " + (e.AtOnce ? "0" : "0.5") + " }");
                // Graphs yields at most 5 timelines, so the ids run from 9100 to 9104 and stay
                // clear of the machines at 9200 and 9201.
                assets.Add("{ \"id\": " + (9100 + t) + ", \"name\": \"" + Name(t) + "\", \"events\": [ " + string.Join(", ", entries) + " ] }");
            }

            return """{ "type": "EventTimeline", "assets": [ """ + string.Join(", ", assets) + " ] }";
        }

        public string Machines()
        {
            // Targets are written by name, so Name must give the same text here as where the
            // target is defined.
            string Events(int machine) => string.Join(", ", MachineEdges.Where(e => e.From == machine).Select(e => "{ \"globalEvent\": \"" + Name(e.To) + "\", \"key\": \"k\", \"valueType\": \"int\", \"value\": 1 }"));
            return """{ "type": "EventMachine", "assets": [ """
                + "{ \"id\": 9200, \"name\": \"" + Name(TimelineCount) + "\", \"machineEvents\": [ " + Events(TimelineCount) + " ] }, "
                + "{ \"id\": 9201, \"name\": \"" + Name(TimelineCount + 1) + "\", \"machineEvents\": [ " + Events(TimelineCount + 1) + " ] } ] }";
        }

        /// <summary>Whether following at-once raises from some event leads back to it.</summary>
        public bool LoopsAtOnce()
        {
            // Holds only the raises that happen at once. A delayed entry is left out because it
            // breaks the chain: 0 to 1 at once and 1 to 0 after 0.5 is not a loop.
            var next = new List<int>[Size];
            for (var i = 0; i < Size; i++)
            {
                next[i] = [];
            }

            foreach (var (from, to, atOnce) in Entries)
            {
                if (atOnce)
                {
                    next[from].Add(to);
                }
            }

            // Machine raises carry no time, so they count as at once without a check.
            foreach (var (from, to) in MachineEdges)
            {
                next[from].Add(to);
            }

            for (var start = 0; start < Size; start++)
            {
                var seen = new HashSet<int>();
                // The search begins with the targets of the start, not the start itself, so
                // meeting it again proves a way back. With 0 to 1 and 1 to 0, it pops 1, pushes 0,
                // pops 0 and reports a loop; an event raising itself is found on the first pop.
                var stack = new Stack<int>(next[start]);
                while (stack.Count > 0)
                {
                    var at = stack.Pop();
                    if (at == start)
                    {
                        return true;
                    }

                    // Expanding an event only once ends the search when it enters a loop that
                    // misses the start, as from 0 with 0 to 1, 1 to 2 and 2 to 1. That loop is
                    // found when 1 becomes the start.
                    if (seen.Add(at))
                    {
                        foreach (var onward in next[at])
                        {
                            stack.Push(onward);
                        }
                    }
                }
            }

            return false;
        }

        /// <summary>
        /// Machines are numbered from 0 again: with 3 timelines, index 3 is "Machine 0".
        /// </summary>
        private string Name(int index) => index < TimelineCount ? "Timeline " + index : "Machine " + (index - TimelineCount);
    }

    /// <summary>
    /// Passed by type to the Property attributes, where FsCheck uses the public static methods that
    /// return an Arbitrary.
    /// </summary>
    public static class Content
    {
        // Most damage keeps the file JSON, so it reaches the asset readers: a value replaced, a member
        // dropped or renamed, an asset repeated. The rest edits the text itself.
        public static Arbitrary<DamagedContent> Damaged() => Arb.From(Gen.OneOf(
            from edits in Gen.Choose(1, 3).SelectMany(count => StructuralEdit().ArrayOf(count)) select new DamagedContent(ApplyStructural(edits)),
            from edits in Gen.Choose(1, 2).SelectMany(count => TextEdit().ArrayOf(count)) select new DamagedContent(ApplyText(edits))));

        public static Arbitrary<AuthoredValue> Values()
        {
            // Random bits read as a float can be NaN or infinite, which JSON numbers cannot
            // express, so those are filtered out: the bits of 1 give the smallest positive float,
            // while those of -1 give NaN and are dropped.
            var number = ArbMap.Default.GeneratorFor<int>().Select(bits => BitConverter.Int32BitsToSingle(bits)).Where(float.IsFinite);
            // The round-trip format reads back as the same float, and the invariant culture keeps
            // the decimal point from becoming a comma, which would split an array element in two.
            string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);
            // Strings go through the serializer so that quotes and control characters are escaped.
            // Color channels are drawn as thousandths from 0 to 1, so 250 becomes 0.25, while the
            // other float types take any finite number.
            Gen<AuthoredValue>[] kinds =
            [
                ArbMap.Default.GeneratorFor<bool>().Select(v => new AuthoredValue("bool", v ? "true" : "false", v)),
                ArbMap.Default.GeneratorFor<int>().Select(v => new AuthoredValue("int", v.ToString(CultureInfo.InvariantCulture), (object)v)),
                number.Select(v => new AuthoredValue("float", F(v), (object)v)),
                ArbMap.Default.GeneratorFor<string>().Where(v => v is not null).Select(v => new AuthoredValue("string", System.Text.Json.JsonSerializer.Serialize(v), (object)v!)),
                Gen.Two(number).Select(v => new AuthoredValue("vector2", "[" + F(v.Item1) + ", " + F(v.Item2) + "]", new Vector2(v.Item1, v.Item2))),
                Gen.Three(number).Select(v => new AuthoredValue("vector3", "[" + F(v.Item1) + ", " + F(v.Item2) + ", " + F(v.Item3) + "]", new Vector3(v.Item1, v.Item2, v.Item3))),
                Gen.Four(number).Select(v => new AuthoredValue("vector4", "[" + F(v.Item1) + ", " + F(v.Item2) + ", " + F(v.Item3) + ", " + F(v.Item4) + "]", new Vector4(v.Item1, v.Item2, v.Item3, v.Item4))),
                Gen.Four(number).Select(v => new AuthoredValue("quaternion", "[" + F(v.Item1) + ", " + F(v.Item2) + ", " + F(v.Item3) + ", " + F(v.Item4) + "]", new Quaternion(v.Item1, v.Item2, v.Item3, v.Item4))),
                Gen.Four(Gen.Choose(0, 1000).Select(v => v / 1000f)).Select(v => new AuthoredValue("color", "[" + F(v.Item1) + ", " + F(v.Item2) + ", " + F(v.Item3) + ", " + F(v.Item4) + "]", new Color(v.Item1, v.Item2, v.Item3, v.Item4))),
            ];
            return Arb.From(Gen.OneOf(kinds));
        }

        /// <summary>
        /// Entries start only at timelines and machine edges only at the two machines, but both may
        /// target any event, including their own source. A third of the entries are at once, and
        /// the short list of machine edges leaves room for graphs with and without loops.
        /// </summary>
        public static Arbitrary<EventGraph> Graphs() => Arb.From(
            from timelines in Gen.Choose(1, 5)
            from entries in (from source in Gen.Choose(0, timelines - 1) from to in Gen.Choose(0, timelines + 1) from atOnce in Gen.Frequency((1, Gen.Constant(true)), (2, Gen.Constant(false))) select (source, to, atOnce)).ListOf()
            from machineEdges in (from source in Gen.Choose(timelines, timelines + 1) from to in Gen.Choose(0, timelines + 1) select (source, to)).ListOf().Resize(3)
            select new EventGraph(timelines, [.. entries], [.. machineEdges]));

        /// <summary>
        /// Kept as text and parsed when used. Among them are wrong types, numbers one past either
        /// end of int, 1e40, which is too large for a float, and 1.5e-50, which is too small for
        /// one.
        /// </summary>
        private static readonly string[] replacements =
        [
            "null", "true", "false", "-1", "0", "1e40", "99999999999", "0.5", "-0.5", "\"x\"", "\"\"", "\"(Kind) Gift\"", "\"Timeline\"",
            "[]", "{}", "[1, 2]", "[\"x\"]", "\"Entity\"", "\"int\"", "\"NaN\"", "{ \"key\": \"k\", \"type\": \"int\", \"value\": 1 }",
            "[{ \"globalEvent\": \"(Game) Win\", \"time\": 0 }]", "2147483648", "-2147483649", "1.5e-50",
        ];

        /// <summary>
        /// The number of places in a file is unknown until it is parsed, so At is drawn from the
        /// whole range and reduced later.
        /// </summary>
        private static Gen<(int File, int Kind, int At, int Value)> StructuralEdit() =>
            from file in Gen.Choose(0, shipped.Length - 1)
            from kind in Gen.Choose(0, 3)
            from at in Gen.Choose(0, int.MaxValue)
            from value in Gen.Choose(0, replacements.Length - 1)
            select (file, kind, at, value);

        private static Gen<(int File, int Kind, int At, string Text)> TextEdit() =>
            from file in Gen.Choose(0, shipped.Length - 1)
            from kind in Gen.Choose(0, 2)
            from at in Gen.Choose(0, int.MaxValue)
            from text in Gen.Elements("{", "}", "[", "]", "\"", ":", ",", "null", "-1", "\"x\"", "/*", "\\u0000")
            select (file, kind, at, text);

        private static string[] ApplyStructural(IEnumerable<(int File, int Kind, int At, int Value)> edits)
        {
            var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
            // A shallow clone is enough: strings cannot change, and an edit replaces a whole
            // element.
            var files = (string[])shipped.Clone();
            foreach (var (file, kind, at, value) in edits)
            {
                // Parsed again for each edit, so a second edit to the same file builds on the
                // first. The result cannot be null, since Collect never offers the root itself for
                // replacement.
                var root = System.Text.Json.Nodes.JsonNode.Parse(files[file], documentOptions: options)!;
                // For an object's member the name is set and the index is -1; for an array's
                // element the name is null and the index counts.
                var places = new List<(System.Text.Json.Nodes.JsonNode Parent, string? Member, int Index)>();
                Collect(root, places);
                if (places.Count == 0)
                {
                    continue;
                }

                // The remainder brings the drawn number into range: with 10 places, 23 picks place
                // 3.
                var (parent, member, index) = places[at % places.Count];
                // Parsed anew each time because a node can belong to only one parent. The text
                // "null" gives a null reference, which is stored as JSON null.
                var replacement = System.Text.Json.Nodes.JsonNode.Parse(replacements[value]);
                if (parent is System.Text.Json.Nodes.JsonObject obj && member is not null)
                {
                    switch (kind)
                    {
                        // Two of the four kinds replace the value, so that is twice as likely as
                        // dropping or renaming the member.
                        case 0:
                        case 1:
                            obj[member] = replacement;
                            break;
                        case 2:
                            obj.Remove(member);
                            break;
                        default:
                            var moved = obj[member];
                            // The value must leave its old place before it is added under the new
                            // name, as a node that still has a parent is rejected.
                            obj.Remove(member);
                            obj[member + "x"] = moved;
                            break;
                    }
                }
                else if (parent is System.Text.Json.Nodes.JsonArray array)
                {
                    switch (kind)
                    {
                        case 0:
                            array[index] = replacement;
                            break;
                        case 1:
                            // The clone is needed because the element already belongs to this
                            // array; a null element is repeated as null.
                            array.Add(array[index]?.DeepClone()); // an asset or entry repeated
                            break;
                        // Kinds 2 and 3 both remove the element, since an array has no member to
                        // rename.
                        default:
                            array.RemoveAt(index);
                            break;
                    }
                }

                files[file] = root.ToJsonString();
            }

            return files;
        }

        /// <summary>
        /// Walks the tree depth first and only records places, leaving the edits to the caller,
        /// because changing an object while it is being enumerated would throw. Null children are
        /// recorded, so they can be edited, but there is nothing below them to visit.
        /// </summary>
        private static void Collect(System.Text.Json.Nodes.JsonNode node, List<(System.Text.Json.Nodes.JsonNode Parent, string? Member, int Index)> places)
        {
            if (node is System.Text.Json.Nodes.JsonObject obj)
            {
                foreach (var (name, child) in obj)
                {
                    places.Add((obj, name, -1));
                    if (child is not null)
                    {
                        Collect(child, places);
                    }
                }
            }
            else if (node is System.Text.Json.Nodes.JsonArray array)
            {
                for (var i = 0; i < array.Count; i++)
                {
                    places.Add((array, null, i));
                    if (array[i] is { } child)
                    {
                        Collect(child, places);
                    }
                }
            }
        }

        private static string[] ApplyText(IEnumerable<(int File, int Kind, int At, string Text)> edits)
        {
            var files = (string[])shipped.Clone();
            foreach (var (file, kind, at, text) in edits)
            {
                var builder = new StringBuilder(files[file]);
                // The added 1 makes the end of the text a valid position and avoids dividing by
                // zero on a file that an earlier edit emptied: a length of 10 gives 0 to 10.
                var index = at % (builder.Length + 1);
                switch (kind)
                {
                    case 0:
                        builder.Insert(index, text);
                        break;
                    case 1:
                        // Here the drawn text only sets how much is removed, cut off at the end of
                        // the file: "null" at index 8 of 10 characters removes 2.
                        builder.Remove(index, Math.Min(text.Length, builder.Length - index));
                        break;
                    default:
                        // Cuts the file off at the index, as an interrupted write would; index 0
                        // leaves it empty.
                        builder.Length = index;
                        break;
                }

                files[file] = builder.ToString();
            }

            return files;
        }
    }
}
