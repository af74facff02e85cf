/*
 * Fills objects by reflection from parsed JSON. SetFields matches each JSON property to a field
 * and hands the value to TryConvert, which picks a converter by the field's declared type. Arrays
 * and lists call TryConvert again for their elements, and records go back through SetFields, so
 * nested data is handled by recursion while the JSON path grows for the messages. Converters
 * typically end in Set, which hands over the result and returns true, or in Fail, which records a
 * problem and returns false. References are looked up at the moment of conversion, so the objects
 * they name must exist before the fields are set.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Kalvex.Platform.Animation;
using Kalvex.Platform.Physics;

namespace Kalvex.Platform.Content;

/// <summary>
/// Sets authored fields from JSON values, converting by the field's type. A value that does not
/// fit is one problem, and that field (or list element) keeps its default.
/// </summary>
internal sealed class FieldReader
{
    private readonly ContentLibrary _library;
    private readonly ContentProblems _problems;
    /// <summary>
    /// Returns null when no object has the path, which TryReference turns into a problem.
    /// </summary>
    private readonly Func<string, SceneObject?> _findObject;
    private readonly Action<Component, JsonProperty, string>? _deferSceneReference;

    /// <param name="findObject">Finds an object of the file being read by its path.</param>
    /// <param name="deferSceneReference">
    /// Takes each component field that holds a "sceneRef" somewhere, with the path of its fields,
    /// when the file is a template: such a field is set only in the scene that holds an instance.
    /// Null in a scene file, where "sceneRef" means the same as "ref".
    /// </param>
    public FieldReader(ContentLibrary library, ContentProblems problems, Func<string, SceneObject?> findObject,
        Action<Component, JsonProperty, string>? deferSceneReference = null)
    {
        _library = library;
        _problems = problems;
        _findObject = findObject;
        _deferSceneReference = deferSceneReference;
    }

    /// <summary>Sets the fields named in <paramref name="fields"/> on <paramref name="target"/>.</summary>
    public void SetFields(object target, JsonElement fields, string path)
    {
        // The runtime type, so fields are looked up on the object's actual class. The target can
        // also be a boxed struct when the call comes from TryRecord.
        var type = target.GetType();
        if (fields.ValueKind != JsonValueKind.Object)
        {
            _problems.Add(path, $"expected an object of {type.Name} fields");
            return;
        }
        // A name that occurs twice in the JSON is handled twice, in file order. The later value
        // wins if it converts; if it does not, the earlier one stays.
        foreach (var property in fields.EnumerateObject())
        {
            var at = ContentJson.Property(path, property.Name);
            var field = SerializedFields.Find(type, property.Name);
            // Only a component's own fields are deferred, and always whole: one "sceneRef" deep
            // inside a list or record holds back the entire field, and nothing in it is converted
            // or reported here. The records inside need no check of their own, because the
            // component's field was tested before they were reached.
            if (field == null) _problems.Add(at, $"unknown field '{property.Name}' on {type.Name}");
            else if (_deferSceneReference != null && target is Component component && HoldsSceneReference(property.Value))
                _deferSceneReference(component, property, path);
            else if (TryConvert(property.Value, field.FieldType, at, out var value)) field.SetValue(target, value);
        }
    }

    /// <summary>
    /// The order of the tests matters: bool and char are primitives too, so they must come before
    /// the number branch, and the specific types come before the general record branch at the end.
    /// Callers must go by the returned bool and not by the value, since null is a valid result for
    /// nullable and reference types.
    /// </summary>
    public bool TryConvert(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        // A null fits, and leaves the value null. Anything else is converted as the inner type, so
        // an int? field accepts exactly what an int field does, plus null.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return e.ValueKind == JsonValueKind.Null || TryConvert(e, inner, path, out value);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Holds for strings, lists, assets and references alike: an explicit null clears the
            // field, whereas leaving the property out keeps the default.
            if (!type.IsValueType) return true;
            return Fail(path, $"{type.Name} cannot be null");
        }
        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? Set(e.GetString(), out value) : Expected(path, "a text", type, e);
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? Set(e.GetBoolean(), out value) : Expected(path, "true or false", type, e);
        // Length counts UTF-16 units, so a symbol that needs a surrogate pair has length 2 and is
        // refused.
        if (type == typeof(char))
            return e.ValueKind == JsonValueKind.String && e.GetString()!.Length == 1 ? Set(e.GetString()![0], out value) : Expected(path, "one character", type, e);
        if (type.IsEnum) return TryEnum(e, type, path, out value);
        if (type.IsPrimitive || type == typeof(decimal)) return TryNumber(e, type, path, out value);
        if (type == typeof(Vector2))
            return TryFloats(e, 2, 2, path, type, out var v2) ? Set(new Vector2(v2[0], v2[1]), out value) : false;
        // The z part may be left out: [3, 4] becomes (3, 4, 0).
        if (type == typeof(Vector3))
            return TryFloats(e, 2, 3, path, type, out var v3) ? Set(new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0f), out value) : false;
        if (type == typeof(Vector4))
            return TryFloats(e, 4, 4, path, type, out var v4) ? Set(new Vector4(v4[0], v4[1], v4[2], v4[3]), out value) : false;
        if (type == typeof(Rect))
            return TryFloats(e, 4, 4, path, type, out var r) ? Set(new Rect(r[0], r[1], r[2], r[3]), out value) : false;
        if (type == typeof(Quaternion)) return TryRotation(e, path, out value);
        if (type == typeof(Color)) return TryColor(e, path, out value);
        if (type == typeof(LayerMask)) return TryLayerMask(e, path, out value);
        if (type == typeof(Type)) return TryComponentType(e, path, out value);
        // An interface field is taken as a reference to a component, so a field meant to hold a
        // list must be declared as an array or List<T>.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type) || type.IsInterface)
            return TryReference(e, type, path, out value);
        // Only a JSON array is read as keys written in place. Other shapes go on to the tests
        // below.
        if (type == typeof(AnimationCurve) && e.ValueKind == JsonValueKind.Array)
            return (value = CurveLoader.ReadKeys(e, path, _problems)) != null;
        if (typeof(Asset).IsAssignableFrom(type)) return TryAsset(e, type, path, out value);
        if (type.IsArray) return TryArray(e, type, path, out value);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return TryList(e, type, path, out value);
        // A class needs a public constructor without parameters because TryRecord creates it
        // through Activator; a struct can be created without one.
        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null))
            return TryRecord(e, type, path, out value);
        return Fail(path, $"fields of type {type.Name} cannot be set from content");
    }

    /// <summary>Rotation as z degrees (a number) or Euler degrees [x, y, z].</summary>
    public bool TryRotation(JsonElement e, string path, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Number) return Set(Rotations.FromZ(e.GetSingle()), out value);
        // The length is checked before TryFloats so that a list of the wrong size gets the message
        // below, which names both accepted forms.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3 && TryFloats(e, 3, 3, path, typeof(Quaternion), out var d))
            return Set(Rotations.FromEuler(new Vector3(d[0], d[1], d[2])), out value);
        return Fail(path, $"expected degrees about z or [x, y, z] degrees, not {ContentJson.Describe(e)}");
    }

    /// <summary>A list of <paramref name="min"/> to <paramref name="max"/> numbers.</summary>
    public bool TryFloats(JsonElement e, int min, int max, string path, Type type, out float[] values)
    {
        values = Array.Empty<float>();
        // -1 stands for "not a list" and is below any minimum, so the one range check covers both
        // a wrong kind and a wrong length.
        var length = e.ValueKind == JsonValueKind.Array ? e.GetArrayLength() : -1;
        if (length < min || length > max)
        {
            var shape = min == max ? $"{min} numbers" : $"{min} to {max} numbers";
            return Fail(path, $"expected a list of {shape} for {type.Name}, not {ContentJson.Describe(e)}");
        }
        values = new float[length];
        for (var i = 0; i < length; i++)
        {
            // Stops at the first element that is not a number. The array is then only partly
            // filled, so callers must not use it after a false result.
            if (e[i].ValueKind != JsonValueKind.Number) return Fail(ContentJson.Index(path, i), $"expected a number, not {ContentJson.Describe(e[i])}");
            values[i] = e[i].GetSingle();
        }
        return true;
    }

    /// <summary>
    /// The TryGet calls refuse fractions and values out of range for integer types: 1.5 or
    /// 3000000000 for an int field gives false and is reported with its raw text. Since Set returns
    /// true, each arm's result says just whether the number fitted.
    /// </summary>
    private bool TryNumber(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number) return Expected(path, "a number", type, e);
        var ok = Type.GetTypeCode(type) switch
        {
            TypeCode.Int32 => e.TryGetInt32(out var i) && Set(i, out value),
            TypeCode.Int64 => e.TryGetInt64(out var l) && Set(l, out value),
            TypeCode.Int16 => e.TryGetInt16(out var s) && Set(s, out value),
            TypeCode.Byte => e.TryGetByte(out var b) && Set(b, out value),
            TypeCode.UInt32 => e.TryGetUInt32(out var u) && Set(u, out value),
            TypeCode.Single => Set(e.GetSingle(), out value),
            TypeCode.Double => Set(e.GetDouble(), out value),
            TypeCode.Decimal => e.TryGetDecimal(out var m) && Set(m, out value),
            _ => false,
        };
        return ok || Fail(path, $"{e.GetRawText()} is not a valid {type.Name}");
    }

    private bool TryEnum(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        // A number is used as the underlying value without being looked up among the names.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var number))
            return Set(Enum.ToObject(type, number), out value);
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            // IsDefined accepts only an exact, case-sensitive name. Enum.TryParse alone would also
            // take "2" or "A, B" for any enum, which is why it is kept for flags enums below.
            if (Enum.IsDefined(type, text)) return Set(Enum.Parse(type, text), out value);
            // Flags are written "A, B".
            if (type.IsDefined(typeof(FlagsAttribute)) && Enum.TryParse(type, text, ignoreCase: false, out var flags))
                return Set(flags, out value);
        }
        return Fail(path, $"expected one of {string.Join(", ", Enum.GetNames(type))} for {type.Name}, not {ContentJson.Describe(e)}");
    }

    private bool TryColor(JsonElement e, string path, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString()!, out var hex)) return Set(hex, out value);
        // Alpha may be left out and is then 1, so [1, 0.5, 0] is an opaque colour.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4 && TryFloats(e, 3, 4, path, typeof(Color), out var c))
            return Set(new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f), out value);
        return Fail(path, $"expected \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1 for Color, not {ContentJson.Describe(e)}");
    }

    /// <summary>
    /// Layer names are combined into bits: layers 0 and 3 give 1 | 8 = 9, and an empty list gives
    /// 0. A bad entry is reported but does not fail the conversion, so the field is still set from
    /// the remaining names.
    /// </summary>
    private bool TryLayerMask(JsonElement e, string path, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var bits)) return Set(new LayerMask(bits), out value);
        if (e.ValueKind != JsonValueKind.Array) return Fail(path, $"expected a list of layer names for LayerMask, not {ContentJson.Describe(e)}");
        var mask = 0;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Counted before the entry is checked, so that skipped entries do not shift the index
            // in later messages.
            var at = ContentJson.Index(path, i++);
            if (item.ValueKind != JsonValueKind.String)
            {
                _problems.Add(at, $"expected a layer name, not {ContentJson.Describe(item)}");
                continue;
            }
            var layer = _library.Project.Layers.NameToLayer(item.GetString()!);
            if (layer >= 0) mask |= 1 << layer;
            else _problems.Add(at, $"unknown layer '{item.GetString()}'");
        }
        return Set(new LayerMask(mask), out value);
    }

    private bool TryComponentType(JsonElement e, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.String) return Fail(path, $"expected a component type name, not {ContentJson.Describe(e)}");
        // Resolve supplies the reason when it finds no type, and that text becomes the problem's
        // message.
        value = _library.Types.Resolve(e.GetString()!, out var error);
        return value != null || Fail(path, error);
    }

    /// <summary>{"ref": "path"} (or {"sceneRef": "path"}) for an object of this file, or {"template": "name"}; a component field takes that object's component.</summary>
    private bool TryReference(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        SceneObject? target;
        string described;
        // Both keys use the same lookup. In a template, SetFields has already put aside component
        // fields holding a "sceneRef".
        if (TryKey(e, "ref", out var objectPath) || TryKey(e, SceneReferenceKey, out objectPath))
        {
            target = _findObject(objectPath);
            described = $"'{objectPath}'";
            if (target == null) return Fail(path, $"no object at '{objectPath}'");
        }
        else if (TryKey(e, "template", out var templateName))
        {
            // Gives the cached root itself and not a copy, so every field naming this template
            // shares one object. GetTemplateRoot also accepts a template that is still loading,
            // which lets a template refer to itself.
            target = _library.GetTemplateRoot(templateName);
            described = $"template '{templateName}'";
            if (target == null) return Fail(path, $"unknown template '{templateName}'");
        }
        else return Fail(path, $"expected {{\"ref\": \"path\"}} or {{\"template\": \"name\"}} for {type.Name}, not {ContentJson.Describe(e)}");

        if (type == typeof(SceneObject)) return Set(target, out value);
        if (type == typeof(Transform)) return Set(target.Transform, out value);
        // Component and interface fields end here: the target was found, but it must also carry a
        // component of the field's type.
        value = target.GetComponent(type);
        return value != null || Fail(path, $"{described} has no {type.Name}");
    }

    private bool TryAsset(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        if (!TryKey(e, "asset", out var name)) return Fail(path, $"expected {{\"asset\": \"name\"}} for {type.Name}, not {ContentJson.Describe(e)}");
        // The lookup uses the field's type as well as the name, so a name known only for another
        // kind of asset is reported as unknown.
        value = _library.Assets.Find(type, name);
        return value != null || Fail(path, $"unknown {type.Name} '{name}'");
    }

    private bool TryArray(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array) return Expected(path, "a list", type, e);
        var element = type.GetElementType()!;
        var array = Array.CreateInstance(element, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A failed element leaves its slot at the default from CreateInstance: [1, "x", 3] for
            // int[] gives 1, 0, 3 and a problem at index 1. The array itself still counts as
            // converted.
            if (TryConvert(item, element, ContentJson.Index(path, i), out var v)) array.SetValue(v, i);
            i++;
        }
        return Set(array, out value);
    }

    private bool TryList(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array) return Expected(path, "a list", type, e);
        var element = type.GetGenericArguments()[0];
        // The element type is known only at run time, so the list is filled through the
        // non-generic IList.
        var list = (IList)Activator.CreateInstance(type)!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // A bad element keeps its place with the default value, so later elements keep their index.
            list.Add(TryConvert(item, element, ContentJson.Index(path, i), out var v) ? v : Default(element));
            i++;
        }
        return Set(list, out value);
    }

    private bool TryRecord(JsonElement e, Type type, string path, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return Expected(path, "an object", type, e);
        // Kept as object on purpose: a struct is boxed here, and SetFields writes into that same
        // box. Copying it to a typed variable first would lose the writes. The new instance
        // replaces the field's old value, so settings left out of the JSON get the record type's
        // own defaults, not those the owner had assigned.
        var record = Activator.CreateInstance(type)!;
        SetFields(record, e, path);
        return Set(record, out value);
    }

    private const string SceneReferenceKey = "sceneRef";

    /// <summary>
    /// Searches at any depth and looks only at the key, so a "sceneRef" whose value has the wrong
    /// shape counts as well.
    /// </summary>
    private static bool HoldsSceneReference(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                if (HoldsSceneReference(item)) return true;
        }
        else if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in e.EnumerateObject())
                if (property.Name == SceneReferenceKey || HoldsSceneReference(property.Value)) return true;
        }
        return false;
    }

    /// <summary>
    /// IList.Add throws on null for a list of non-nullable values, so value types need a real
    /// instance.
    /// </summary>
    private static object? Default(Type type) => type.IsValueType ? Activator.CreateInstance(type) : null;

    /// <summary>
    /// The key must be the object's only property and hold a string. {"ref": "a", "x": 1} is
    /// therefore no reference, and neither is an object that repeats the key, since repeats are
    /// counted too.
    /// </summary>
    private static bool TryKey(JsonElement e, string key, out string text)
    {
        text = "";
        if (e.ValueKind != JsonValueKind.Object) return false;
        var count = 0;
        foreach (var _ in e.EnumerateObject()) count++;
        if (count != 1 || !e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String) return false;
        text = v.GetString()!;
        return true;
    }

    /// <summary>
    /// Returns true in every case, so a converter can assign and succeed in a single expression.
    /// Value types are boxed on the way.
    /// </summary>
    private static bool Set(object? result, out object? value)
    {
        value = result;
        return true;
    }

    private bool Expected(string path, string what, Type type, JsonElement e) =>
        Fail(path, $"expected {what} for {type.Name}, not {ContentJson.Describe(e)}");

    /// <summary>
    /// Returns false in every case, so callers can report and give up in one return statement. Call
    /// it once per fault, as each call adds a separate problem.
    /// </summary>
    private bool Fail(string path, string message)
    {
        _problems.Add(path, message);
        return false;
    }
}
