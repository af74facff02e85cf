/*
 * Builds scene objects from JSON in two passes. ReadObject walks an entry and its children,
 * creating objects or copying templates, attaching components and queueing their raw field values.
 * ApplyFields must run after the last ReadObject call; it sets the queued values in order and then
 * runs the content checks. References between objects are looked up through FindObject, which
 * searches the roots collected in the first pass. Bad input is recorded as a problem with its
 * path, and reading goes on with the next usable part.
 */
using System.Numerics;
using System.Text.Json;

namespace Kalvex.Platform.Content;

/// <summary>
/// Builds detached object trees from the object entries of one scene or template file. Objects
/// and components are made first; fields are set afterwards by <see cref="ApplyFields"/>, once
/// every object of the file exists, so references may point forward.
/// </summary>
internal sealed class ObjectTreeReader
{
    private static readonly string[] ObjectKeys = { "name", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides" };
    private static readonly string[] ComponentKeys = { "type", "enabled", "fields" };

    private readonly ContentLibrary _library;
    private readonly ContentProblems _problems;
    private readonly FieldReader _fields;
    /// <summary>
    /// Holds the objects read without a parent, in file order; FindObject starts its search here.
    /// </summary>
    private readonly List<SceneObject> _roots = new();
    /// <summary>
    /// Order matters: when two entries set the same field of one component, the later one wins. The
    /// queued elements still belong to the caller's JSON document, so it must stay undisposed until
    /// ApplyFields has run.
    /// </summary>
    private readonly List<PendingFields> _pending = new();
    /// <summary>
    /// Filled by DeferToScene while fields are being set, so it is complete only after ApplyFields;
    /// for a scene file it stays empty.
    /// </summary>
    private readonly List<SceneField> _sceneFields = new();

    private readonly record struct PendingFields(Component Component, JsonElement Fields, string Path);

    /// <param name="template">true for a template file, whose fields holding "sceneRef" wait for the scene of each instance</param>
    public ObjectTreeReader(ContentLibrary library, ContentProblems problems, bool template = false)
    {
        _library = library;
        _problems = problems;
        // The reader gets FindObject as a callback and not a finished list, because no object
        // exists yet at this point. Passing null for the last argument means that no field is
        // deferred.
        _fields = new FieldReader(library, problems, FindObject, template ? DeferToScene : null);
    }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>In a template file: the fields that name objects of the scene an instance is placed in.</summary>
    public IReadOnlyList<SceneField> SceneFields => _sceneFields;

    /// <summary>Reads one object entry and its children; null when the entry is unusable.</summary>
    public SceneObject? ReadObject(JsonElement e, string path, SceneObject? parent, string defaultName = "Object")
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            _problems.Add(path, "expected an object entry");
            return null;
        }
        foreach (var property in e.EnumerateObject())
            if (Array.IndexOf(ObjectKeys, property.Name) < 0)
                _problems.Add(ContentJson.Property(path, property.Name), $"unknown object property '{property.Name}'");

        // Without a "template" property the out variable is left at its default, whose kind is
        // Undefined; the overrides check below relies on that.
        var obj = e.TryGetProperty("template", out var template) ? Instantiate(template, path + ".template") : new SceneObject(defaultName);
        // A template that cannot be instantiated drops the whole entry, so its children and
        // components are not read either.
        if (obj == null) return null;
        // Attached before the transform values are read, since those are local to the parent. A
        // root is listed here under its default or template name and may be renamed just below;
        // lookups during ApplyFields see the final name.
        if (parent != null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        else _roots.Add(obj);

        ReadObjectProperties(e, path, obj);
        // Overrides come before this entry's own components and children, so their paths and types
        // are matched against what the template brought, not against what the instance adds.
        if (e.TryGetProperty("overrides", out var overrides))
        {
            // GetString cannot give null in the else branch: Instantiate has already refused a
            // template value that is not a string.
            if (template.ValueKind == JsonValueKind.Undefined) _problems.Add(path + ".overrides", "overrides belong to template instances");
            else ReadOverrides(overrides, path + ".overrides", obj, template.GetString()!);
        }
        if (e.TryGetProperty("components", out var components)) ReadComponents(components, path + ".components", obj);
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) _problems.Add(path + ".children", "expected a list of object entries");
            else
            {
                var i = 0;
                // The index advances for unusable children too, so a reported path matches the
                // position in the file.
                foreach (var child in children.EnumerateArray()) ReadObject(child, ContentJson.Index(path + ".children", i++), obj);
            }
        }
        return obj;
    }

    /// <summary>Sets every queued field, then lets components check their content.</summary>
    public void ApplyFields()
    {
        // All fields are set before the first check runs, so a check may look at other components
        // and find them filled.
        foreach (var p in _pending) _fields.SetFields(p.Component, p.Fields, p.Path);
        // A component can be queued twice, once for a template's scene fields and once for an
        // override. It is then checked once, and its problems carry the path of the entry queued
        // first. Comparing by reference keeps two components apart even if their type defines its
        // own equality.
        var checkedOnce = new HashSet<Component>(ReferenceEqualityComparer.Instance);
        foreach (var p in _pending)
            if (p.Component is IContentValidation validated && checkedOnce.Add(p.Component))
                validated.ValidateContent(new ContentCheck(_library.Project, _problems, p.Path));
    }

    /// <summary>An object of this file by its path of names from a top-level object, such as "Level/Checkpoints/Start".</summary>
    public SceneObject? FindObject(string path)
    {
        // For "Level/Checkpoints/Start" the slash is at 5, so the root name is "Level" and
        // "Checkpoints/Start" goes to Transform.Find. Without a slash the whole text is the root
        // name.
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            // Roots may share a name, so a miss below one root goes on to the next root of that
            // name; the first match in file order wins.
            if (root.Transform.Find(path[(slash + 1)..]) is { } found) return found.SceneObject;
        }
        return null;
    }

    /// <summary>
    /// Copies the library's template object and queues the fields that had to wait for a scene.
    /// Returns null, with a problem recorded, when the value is not a string or the library gives
    /// no template.
    /// </summary>
    private SceneObject? Instantiate(JsonElement template, string path)
    {
        if (template.ValueKind != JsonValueKind.String)
        {
            _problems.Add(path, "expected a template name");
            return null;
        }
        var source = _library.GetTemplateForInstance(template.GetString()!, out var sceneFields, out var error);
        if (source == null)
        {
            _problems.Add(path, error);
            return null;
        }
        // Maps objects of the template to their copies. The scene fields name components of the
        // shared template, so each must be translated through this map, or the values would be
        // written into the template itself.
        var copies = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = ObjectCopier.Copy(source, copies);
        // Queued before the instance's overrides, which therefore win. Problems name the field
        // inside the template after the instance's path: "$.objects[3].template.components[0]...".
        foreach (var field in sceneFields)
            _pending.Add(new PendingFields((Component)copies[field.Component], field.Fields, path + field.Path[1..]));
        return copy;
    }

    /// <summary>
    /// Puts one property into a JSON object of its own, because SetFields takes an object of
    /// fields: a property "target" becomes {"target": ...} with its value text unchanged.
    /// Serializing the name adds the quotes and escapes any special characters.
    /// </summary>
    private void DeferToScene(Component component, JsonProperty property, string path)
    {
        using var single = JsonDocument.Parse($"{{{JsonSerializer.Serialize(property.Name)}: {property.Value.GetRawText()}}}", ContentJson.Options);
        // Clone detaches the element from the temporary document, which is disposed on return,
        // while the scene field is kept for later instances.
        _sceneFields.Add(new SceneField(component, single.RootElement.Clone(), path));
    }

    /// <summary>
    /// Each property is optional and handled on its own. A missing or bad one leaves the object's
    /// present value, which for a template instance is the one copied from the template.
    /// </summary>
    private void ReadObjectProperties(JsonElement e, string path, SceneObject obj)
    {
        if (e.TryGetProperty("name", out var name))
        {
            if (name.ValueKind == JsonValueKind.String) obj.Name = name.GetString()!;
            else _problems.Add(path + ".name", "expected a name");
        }
        if (e.TryGetProperty("layer", out var layer)) ReadLayer(layer, path + ".layer", obj);
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActive(active.GetBoolean());
            else _problems.Add(path + ".active", "expected true or false");
        }
        // Two numbers are enough: [3, 4] gives (3, 4, 0).
        if (e.TryGetProperty("position", out var position) && _fields.TryFloats(position, 2, 3, path + ".position", typeof(Vector3), out var p))
            obj.Transform.LocalPosition = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0f);
        if (e.TryGetProperty("rotation", out var rotation) && _fields.TryRotation(rotation, path + ".rotation", out var r))
            obj.Transform.LocalRotation = (Quaternion)r!;
        if (e.TryGetProperty("scale", out var scale)) ReadScale(scale, path + ".scale", obj);
    }

    /// <summary>
    /// Accepts a layer name or a number from 0 to 31. A number is taken without asking whether the
    /// project names that layer; an unknown name is reported and leaves the layer as it was.
    /// </summary>
    private void ReadLayer(JsonElement e, string path, SceneObject obj)
    {
        var layers = _library.Project.Layers;
        if (e.ValueKind == JsonValueKind.String)
        {
            var layer = layers.NameToLayer(e.GetString()!);
            if (layer >= 0) obj.Layer = layer;
            else _problems.Add(path, $"unknown layer '{e.GetString()}'");
        }
        else if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var number) && number is >= 0 and < 32) obj.Layer = number;
        else _problems.Add(path, $"expected a layer name, not {ContentJson.Describe(e)}");
    }

    /// <summary>A number scales x and y alike; a list gives [x, y] or [x, y, z].</summary>
    private void ReadScale(JsonElement e, string path, SceneObject obj)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            var s = e.GetSingle();
            // A scale of 2 gives (2, 2, 1): z stays at 1, as it does for a list of two numbers.
            obj.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        else if (_fields.TryFloats(e, 2, 3, path, typeof(Vector3), out var v))
            obj.Transform.LocalScale = new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 1f);
    }

    private void ReadComponents(JsonElement e, string path, SceneObject obj)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            _problems.Add(path, "expected a list of component entries");
            return;
        }
        var i = 0;
        foreach (var entry in e.EnumerateArray()) ReadComponent(entry, ContentJson.Index(path, i++), obj);
    }

    private void ReadComponent(JsonElement e, string path, SceneObject obj)
    {
        // The tests run left to right, since TryGetProperty throws on an element that is not an
        // object; past this point typeName is known to be a string.
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            _problems.Add(path, "expected a component entry with a \"type\"");
            return;
        }
        foreach (var property in e.EnumerateObject())
            if (Array.IndexOf(ComponentKeys, property.Name) < 0)
                _problems.Add(ContentJson.Property(path, property.Name), $"unknown component property '{property.Name}'");

        var type = _library.Types.Resolve(typeName.GetString()!, out var error);
        if (type == null)
        {
            _problems.Add(path + ".type", error);
            return;
        }
        Component component;
        try
        {
            // The component is attached now but its fields are only queued, because they may name
            // objects that have not been read yet.
            component = obj.AddComponent(type);
        }
        catch (MissingMethodException)
        {
            _problems.Add(path + ".type", $"{type.Name} has no constructor without parameters");
            return;
        }
        if (e.TryGetProperty("enabled", out var enabled))
        {
            if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False) component.Enabled = enabled.GetBoolean();
            else _problems.Add(path + ".enabled", "expected true or false");
        }
        // The value is queued unexamined. An entry without "fields" adds nothing to the queue, so
        // ApplyFields does not visit its component.
        if (e.TryGetProperty("fields", out var fields)) _pending.Add(new PendingFields(component, fields, path + ".fields"));
    }

    /// <summary>{ "child/path" (or "" for the instance itself): { "ComponentType": { fields } } }.</summary>
    private void ReadOverrides(JsonElement e, string path, SceneObject instance, string template)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            _problems.Add(path, "expected an object of child paths to component overrides");
            return;
        }
        foreach (var target in e.EnumerateObject())
        {
            // A bad target or component is reported and skipped, and the remaining overrides are
            // still read.
            var at = ContentJson.Property(path, target.Name);
            var obj = target.Name.Length == 0 ? instance : instance.Transform.Find(target.Name)?.SceneObject;
            if (obj == null)
            {
                _problems.Add(at, $"template '{template}' has no child '{target.Name}'");
                continue;
            }
            if (target.Value.ValueKind != JsonValueKind.Object)
            {
                _problems.Add(at, "expected an object of component types to fields");
                continue;
            }
            foreach (var entry in target.Value.EnumerateObject())
            {
                var componentPath = ContentJson.Property(at, entry.Name);
                var type = _library.Types.Resolve(entry.Name, out var error);
                // Overrides change components that are already there and never add one, so a type
                // the object lacks is a problem.
                var component = type == null ? null : obj.GetComponent(type);
                if (type == null) _problems.Add(componentPath, error);
                else if (component == null) _problems.Add(componentPath, $"'{obj.Name}' has no {type.Name}");
                else _pending.Add(new PendingFields(component, entry.Value, componentPath));
            }
        }
    }
}

/// <summary>
/// A template's component field that names objects of the scene its instances are placed in: the
/// component in the cached template, its fields object holding just that field, and the path of
/// the fields in the template file.
/// </summary>
internal readonly record struct SceneField(Component Component, JsonElement Fields, string Path);
