/*
 * Turns one JSON file into an AnimatorController with its clips, layers, states and transitions.
 * Load parses the file and hands the root to a Reader made for that file, which holds the
 * controller, the declared trigger names and the clips read so far. Read works in a fixed order,
 * triggers, clips, then layers, because states look up clips and transitions look up triggers.
 * Faults go to the file's ContentProblems with a JSON path, and helpers return null so that their
 * caller can leave out the affected piece and go on.
 */
using System.Text.Json;
using Kalvex.Platform.Content;
using Kalvex.Platform.Rendering;

namespace Kalvex.Platform.Animation;

/// <summary>
/// Animator controllers in animators/*.json, named after their files, with their clips written
/// inside (docs/animation.md has the format). Every mistake is a problem at its path; the
/// controller loads without the faulty part.
/// </summary>
public sealed class AnimatorControllerLoader : IAssetLoader
{
    /// <summary>
    /// The setting names of each kind of JSON object, passed to JsonSettings.Open along with it;
    /// keep them in step with the names the Reader asks for.
    /// </summary>
    private static readonly string[] RootSettings = { "triggers", "clips", "layers" };
    private static readonly string[] ClipSettings = { "length", "loop", "curves", "events" };
    private static readonly string[] CurveSettings = { "path", "property", "component", "keys", "curve", "sprites", "fps", "times" };
    private static readonly string[] EventSettings = { "time", "function", "float", "int", "text" };
    private static readonly string[] LayerSettings = { "name", "default", "states", "anyState" };
    private static readonly string[] StateSettings = { "name", "clip", "speed", "transitions" };
    private static readonly string[] TransitionSettings = { "to", "triggers", "exitTime", "duration" };

    private readonly ComponentTypes _types;

    public AnimatorControllerLoader(ComponentTypes types) => _types = types;

    public string Folder => "animators";
    public string Extension => ".json";

    public IReadOnlyList<Asset> Load(AssetFile file)
    {
        // A JsonElement is valid only while its document is undisposed, so all reading has to
        // finish before Load returns.
        using var document = ContentJson.Load(file.FullPath, file.Problems);
        if (document == null) return Array.Empty<Asset>();
        var reader = new Reader(file, _types);
        return reader.Read(document.RootElement) is { } controller ? [controller] : Array.Empty<Asset>();
    }

    private sealed class Reader
    {
        private readonly AssetFile _file;
        private readonly ComponentTypes _types;
        private readonly ContentProblems _problems;
        /// <summary>
        /// Filled by ReadClips and searched by ReadState; names are case-sensitive.
        /// </summary>
        private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
        /// <summary>
        /// The names in the file's own "triggers" list, used to report repeats and to check the
        /// triggers that transitions name.
        /// </summary>
        private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
        private AnimatorController _controller = null!;

        public Reader(AssetFile file, ComponentTypes types)
        {
            _file = file;
            _types = types;
            _problems = file.Problems;
        }

        /// <summary>
        /// Null only when the root cannot be opened as settings; with bad triggers, clips or layers
        /// the controller is still returned, holding what could be read.
        /// </summary>
        public AnimatorController? Read(JsonElement root)
        {
            if (JsonSettings.Open(root, "$", _problems, RootSettings) is not { } settings) return null;
            _controller = new AnimatorController(_file.Name);
            if (settings.TryGet("triggers", out var triggers))
            {
                foreach (var (name, at) in Names(triggers, "$.triggers", "trigger names"))
                {
                    if (!_triggers.Add(name)) _problems.Add(at, $"trigger '{name}' is listed twice");
                    _controller.AddTrigger(name);
                }
            }
            if (settings.TryGet("clips", out var clips)) ReadClips(clips);
            if (!settings.TryGet("layers", out var layers) || layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() == 0)
                _problems.Add("$.layers", "expected a list of one or more layers");
            else
            {
                var index = 0;
                foreach (var layer in layers.EnumerateArray()) ReadLayer(layer, ContentJson.Index("$.layers", index++));
            }
            return _controller;
        }

        private void ReadClips(JsonElement clips)
        {
            if (clips.ValueKind != JsonValueKind.Object)
            {
                _problems.Add("$.clips", "expected an object of clips by name");
                return;
            }
            foreach (var entry in clips.EnumerateObject())
            {
                var path = ContentJson.Property("$.clips", entry.Name);
                if (JsonSettings.Open(entry.Value, path, _problems, ClipSettings) is not { } clip) continue;
                // The length comes first because it is the upper limit for event times; without a
                // usable one the whole clip is skipped, and a state naming it gets a problem too.
                if (clip.RequiredNumber("length", 0.0001f, 3600f) is not { } length) continue;
                var result = new AnimationClip(entry.Name, length, clip.Flag("loop", false));
                if (clip.TryGet("curves", out var curves)) ForEach(curves, clip.PathOf("curves"), "curves", (e, at) => ReadCurve(result, e, at));
                if (clip.TryGet("events", out var events)) ForEach(events, clip.PathOf("events"), "events", (e, at) => ReadEvent(result, e, at));
                // Stored even if some curves or events were rejected, so states can still play the
                // rest. A later clip of the same name would replace this one.
                _clips[entry.Name] = result;
            }
        }

        /// <summary>
        /// Reads one curve into the clip. Sprite curves branch off to ReadSprites, since they take
        /// a list of assets instead of keys; the others need keys, and only a missing key curve or
        /// a bad path or property keeps them out of the clip.
        /// </summary>
        private void ReadCurve(AnimationClip clip, JsonElement e, string path)
        {
            if (JsonSettings.Open(e, path, _problems, CurveSettings) is not { } curve) return;
            // An empty path passes this test, because only null means missing or not a text; it
            // stands for the animator's own object.
            if (Text(curve, "path", required: true) is not { } objectPath || Text(curve, "property", required: true) is not { } name) return;
            if (!ValidChildPath(objectPath))
            {
                curve.Problem("path", $"'{objectPath}' is not a path of child names such as \"Body/Arm\" (\"\" for the animator's object)");
                return;
            }
            if (!AnimatedProperties.TryParse(name, out var property))
            {
                curve.Problem("property", $"unknown property '{name}'; expected one of {string.Join(", ", AnimatedProperties.Names)}");
                return;
            }
            if (property == AnimatedProperty.Sprite)
            {
                ReadSprites(clip, curve, objectPath);
                return;
            }
            foreach (var spriteOnly in new[] { "sprites", "fps", "times" })
                if (curve.Has(spriteOnly)) curve.Problem(spriteOnly, $"'{spriteOnly}' belongs to a \"sprite\" curve");
            // Read before the keys are checked, so faults in both are reported in one load.
            var component = ReadComponentType(curve, property);
            var keys = ReadCurveKeys(curve);
            if (keys != null) clip.AddCurve(objectPath, property, keys, component);
        }

        /// <summary>
        /// Gets the curve from inline keys or from a named AnimationCurve asset. Null means that a
        /// problem was found and the caller adds nothing.
        /// </summary>
        private AnimationCurve? ReadCurveKeys(JsonSettings curve)
        {
            var hasKeys = curve.TryGet("keys", out var keys);
            var hasCurve = curve.Has("curve");
            // Equal flags mean that both settings are given or neither is, and exactly one is
            // needed.
            if (hasKeys == hasCurve)
            {
                _problems.Add(curve.Path, "give either \"keys\" or the name of a \"curve\"");
                return null;
            }
            if (hasKeys) return CurveLoader.ReadKeys(keys, curve.PathOf("keys"), _problems);
            if (Text(curve, "curve", required: true) is not { } name) return null;
            var found = _file.Assets.Find<AnimationCurve>(name);
            if (found == null) curve.Problem("curve", $"unknown curve '{name}'");
            return found;
        }

        /// <summary>
        /// Null covers both an absent setting and a rejected one; a rejected one has its problem
        /// reported here, and the caller does not tell the two apart.
        /// </summary>
        private Type? ReadComponentType(JsonSettings curve, AnimatedProperty property)
        {
            if (Text(curve, "component", required: false) is not { } name) return null;
            if (property != AnimatedProperty.Enabled)
            {
                curve.Problem("component", "'component' chooses whose \"enabled\" flag is driven; other properties know their component");
                return null;
            }
            var type = _types.Resolve(name, out var error);
            if (type == null) curve.Problem("component", error);
            return type;
        }

        /// <summary>
        /// Adds a sprite curve timed either by a steady rate or by one time per sprite. It keeps
        /// checking after an unknown sprite so that further faults are reported too, but then adds
        /// no curve.
        /// </summary>
        private void ReadSprites(AnimationClip clip, JsonSettings curve, string objectPath)
        {
            foreach (var other in new[] { "keys", "curve", "component" })
                if (curve.Has(other)) curve.Problem(other, $"a \"sprite\" curve takes \"sprites\" with \"fps\" or \"times\", not '{other}'");
            if (!curve.TryGet("sprites", out var list))
            {
                _problems.Add(curve.Path, "missing 'sprites'");
                return;
            }
            var sprites = new List<Sprite?>();
            var ok = true;
            foreach (var (name, at) in Names(list, curve.PathOf("sprites"), "sprite names"))
            {
                var sprite = _file.Assets.Find<Sprite>(name);
                if (sprite == null)
                {
                    _problems.Add(at, $"unknown sprite '{name}'");
                    ok = false;
                }
                // An unknown sprite goes in as null to keep the count equal to the number of
                // names, which ReadTimes compares with the times; ok keeps such a list out of the
                // clip.
                sprites.Add(sprite);
            }
            if (sprites.Count == 0)
            {
                curve.Problem("sprites", "expected one or more sprite names");
                return;
            }
            if (curve.Has("fps") == curve.Has("times"))
            {
                _problems.Add(curve.Path, "give either \"fps\" or \"times\" for the sprites");
                return;
            }
            if (curve.Has("fps"))
            {
                // NaN is the fallback, so it can be told from any rate in the range and no curve
                // is added for it.
                var fps = curve.Number("fps", float.NaN, 0.01f, 1000f);
                if (ok && !float.IsNaN(fps)) clip.AddSprites(objectPath, sprites, fps);
                return;
            }
            // ReadTimes stands before ok so that it runs, and reports bad times, even when a
            // sprite was unknown.
            if (ReadTimes(curve, sprites.Count) is { } times && ok) clip.AddSprites(objectPath, sprites, times);
        }

        /// <summary>
        /// Expects the caller to have checked that "times" is present. Returns exactly count times
        /// in ascending order, or null after reporting the first fault.
        /// </summary>
        private float[]? ReadTimes(JsonSettings curve, int count)
        {
            curve.TryGet("times", out var e);
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            {
                curve.Problem("times", $"expected a list of {count} times, one for each sprite");
                return null;
            }
            var times = new float[count];
            for (var i = 0; i < count; i++)
            {
                times[i] = e[i].ValueKind == JsonValueKind.Number ? e[i].GetSingle() : float.NaN;
                // The negated comparison also catches NaN, which marks an item that is not a
                // number. Equal neighbours pass: 0, 0.5, 0.5 is accepted, while 0, 0.5, 0.4 fails
                // at index 2.
                if (!(times[i] >= (i > 0 ? times[i - 1] : 0f)))
                {
                    _problems.Add(ContentJson.Index(curve.PathOf("times"), i), "expected a time from 0 on, no earlier than the one before");
                    return null;
                }
            }
            return times;
        }

        /// <summary>
        /// Adds an event that calls a function with a boxed float or int, a text, or null for no
        /// argument. Only a bad time or function keeps it out of the clip.
        /// </summary>
        private void ReadEvent(AnimationClip clip, JsonElement e, string path)
        {
            if (JsonSettings.Open(e, path, _problems, EventSettings) is not { } settings) return;
            var time = settings.RequiredNumber("time", 0f, clip.Length);
            var function = Text(settings, "function", required: true);
            object? argument = null;
            var arguments = 0;
            // With more than one argument a problem is reported and the last one read here counts:
            // text before int, int before float.
            if (settings.Has("float")) { arguments++; argument = settings.Number("float", 0f, float.MinValue, float.MaxValue); }
            if (settings.Has("int")) { arguments++; argument = settings.Integer("int", 0, int.MinValue, int.MaxValue); }
            if (settings.Has("text")) { arguments++; argument = Text(settings, "text", required: true); }
            if (arguments > 1) _problems.Add(path, "an event takes at most one argument: \"float\", \"int\" or \"text\"");
            // Text reports a missing or wrongly typed function itself but lets an empty one
            // through, so that case is caught here.
            if (function == "") settings.Problem("function", "expected a method name");
            if (time is { } t && function is { Length: > 0 }) clip.AddEvent(t, function, argument);
        }

        /// <summary>
        /// Reads a layer in three steps: states, the default state, then transitions. The layer
        /// joins the controller before its states are read, so it stays there even if they are
        /// faulty.
        /// </summary>
        private void ReadLayer(JsonElement e, string path)
        {
            if (JsonSettings.Open(e, path, _problems, LayerSettings) is not { } settings) return;
            if (Text(settings, "name", required: true) is not { Length: > 0 } name) return;
            if (_controller.FindLayer(name) != null)
            {
                settings.Problem("name", $"layer '{name}' is defined twice");
                return;
            }
            var layer = _controller.AddLayer(name);
            // Keeps each accepted state with its settings, so the transitions can be read in a
            // second pass without opening the JSON object again.
            var states = new List<(AnimatorState State, JsonSettings Settings)>();
            if (!settings.TryGet("states", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                _problems.Add(settings.PathOf("states"), "expected a list of one or more states");
            else ForEach(list, settings.PathOf("states"), "states", (s, at) =>
            {
                if (ReadState(layer, s, at) is { } state) states.Add(state);
            });

            if (Text(settings, "default", required: false) is { } defaultName)
            {
                // Replaces the default that AddState gave to the first state; if the name is not
                // found, that first state stays.
                if (layer.FindState(defaultName) is { } found) layer.DefaultState = found;
                else settings.Problem("default", $"layer '{name}' has no state '{defaultName}'");
            }
            // Transitions after all states, so they may lead to states written further down.
            foreach (var (state, stateSettings) in states)
                if (stateSettings.TryGet("transitions", out var transitions))
                    ForEach(transitions, stateSettings.PathOf("transitions"), "transitions", (t, at) => ReadTransition(layer, t, at, state.AddTransition));
            if (settings.TryGet("anyState", out var anyState))
                ForEach(anyState, settings.PathOf("anyState"), "transitions", (t, at) => ReadTransition(layer, t, at, layer.AddAnyStateTransition));
        }

        private (AnimatorState, JsonSettings)? ReadState(AnimatorLayer layer, JsonElement e, string path)
        {
            if (JsonSettings.Open(e, path, _problems, StateSettings) is not { } settings) return null;
            if (Text(settings, "name", required: true) is not { Length: > 0 } name) return null;
            // FindState also matches full paths, so in layer "Base" a state named "Base.Idle"
            // counts as a repeat of an earlier "Idle".
            if (layer.FindState(name) != null)
            {
                settings.Problem("name", $"state '{name}' is defined twice in layer '{layer.Name}'");
                return null;
            }
            AnimationClip? clip = null;
            // Without a "clip" setting the lookup is skipped and clip stays null; a failed lookup
            // also sets it to null. Either way the state is added, without a clip.
            if (Text(settings, "clip", required: false) is { } clipName && !_clips.TryGetValue(clipName, out clip))
                settings.Problem("clip", $"no clip '{clipName}' in this file");
            var speed = settings.Number("speed", 1f, -100f, 100f);
            return (layer.AddState(name, clip, speed), settings);
        }

        /// <summary>
        /// Reads one transition for either kind of owner: add is the AddTransition of a state or
        /// the layer's AddAnyStateTransition. It is called only once the destination is found, so a
        /// transition without one leaves nothing behind.
        /// </summary>
        private void ReadTransition(AnimatorLayer layer, JsonElement e, string path, Func<AnimatorState, AnimatorTransition> add)
        {
            if (JsonSettings.Open(e, path, _problems, TransitionSettings) is not { } settings) return;
            if (Text(settings, "to", required: true) is not { } to) return;
            if (layer.FindState(to) is not { } destination)
            {
                settings.Problem("to", $"layer '{layer.Name}' has no state '{to}'");
                return;
            }
            var triggers = new List<string>();
            if (settings.TryGet("triggers", out var list))
            {
                foreach (var (name, at) in Names(list, settings.PathOf("triggers"), "trigger names"))
                {
                    // Checked against the file's list because OnTrigger would declare an unknown
                    // name on the controller without any report.
                    if (_triggers.Contains(name)) triggers.Add(name);
                    else _problems.Add(at, $"unknown trigger '{name}'; declare it in \"triggers\"");
                }
            }
            var transition = add(destination).WithDuration(settings.Number("duration", 0f, 0f, 3600f));
            foreach (var trigger in triggers) transition.OnTrigger(trigger);
            // Set only when present, since a null ExitTime means no exit condition, while 0 is an
            // exit time of its own.
            if (settings.Has("exitTime")) transition.WithExitTime(settings.Number("exitTime", 0f, 0f, 1000f));
        }

        /// <summary>Each text of a list with its path; other items are problems.</summary>
        private List<(string Name, string Path)> Names(JsonElement list, string path, string what)
        {
            var names = new List<(string, string)>();
            if (list.ValueKind != JsonValueKind.Array)
            {
                _problems.Add(path, $"expected a list of {what}, not {ContentJson.Describe(list)}");
                return names;
            }
            var i = 0;
            foreach (var item in list.EnumerateArray())
            {
                // The index also advances over rejected items, so paths match the file: in ["a",
                // 5, "b"] the name "b" is reported at index 2.
                var at = ContentJson.Index(path, i++);
                if (item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 } name) names.Add((name, at));
                else _problems.Add(at, $"expected a name, not {ContentJson.Describe(item)}");
            }
            return names;
        }

        private void ForEach(JsonElement list, string path, string what, Action<JsonElement, string> read)
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                _problems.Add(path, $"expected a list of {what}, not {ContentJson.Describe(list)}");
                return;
            }
            var i = 0;
            foreach (var item in list.EnumerateArray()) read(item, ContentJson.Index(path, i++));
        }

        /// <summary>
        /// Null means absent or not a text, and an empty text is returned as it is, so callers that
        /// need content test the length themselves. A missing setting is reported at the enclosing
        /// object's path, and only if required.
        /// </summary>
        private string? Text(JsonSettings settings, string name, bool required)
        {
            if (!settings.TryGet(name, out var e))
            {
                if (required) _problems.Add(settings.Path, $"missing '{name}'");
                return null;
            }
            if (e.ValueKind == JsonValueKind.String) return e.GetString()!;
            settings.Problem(name, $"expected a text, not {ContentJson.Describe(e)}");
            return null;
        }

        /// <summary>
        /// Accepts "" and names joined by single slashes, such as "Body/Arm". "/Body" and
        /// "Body//Arm" fail on an empty part, "Body/ Arm" on the space around a name.
        /// </summary>
        private static bool ValidChildPath(string path)
        {
            if (path.Length == 0) return true;
            foreach (var part in path.Split('/'))
                if (part.Length == 0 || part.Trim() != part) return false;
            return true;
        }
    }
}
