/*
 * Converts JSON values to .NET values, with Convert as the hub: it chooses a conversion by the
 * target type, and the methods for arrays, lists, dictionaries, records and effect settings call
 * back into it for what they contain. The resolver decides what a reference yields: without one
 * its path is checked and null comes back, with one it becomes an object of the instance being
 * built. The JSON position is passed down and extended at each level, so that an error names the
 * exact value. The object keeps no state between calls, and converting the same JSON again builds
 * new materials, controllers, lists and records.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Orvek.Engine.Animation;
using Orvek.Engine.Core;
using Orvek.Engine.Mathematics;

namespace Orvek.Engine.Templates;

/// <summary>
/// Turns a JSON value into a value of a member's type. Run once while reading (references only
/// checked) and again per instance (references resolved to the new objects).
/// </summary>
internal sealed class TemplateValues
{
    private readonly string template;
    private readonly Func<string, bool> pathExists;
    /// <summary>
    /// Null while a template is only being checked, when no scene objects exist to refer to.
    /// </summary>
    private readonly Func<string, SceneObject?>? resolve;

    public TemplateValues(string template, Func<string, bool> pathExists, Func<string, SceneObject?>? resolve)
    {
        this.template = template;
        this.pathExists = pathExists;
        this.resolve = resolve;
    }

    /// <summary>
    /// Returns the value boxed as the given type, or throws a TemplateFormatException carrying
    /// "at". The exact types are tested before the general shapes (array, list, dictionary,
    /// serializable class), so a class with its own format here is not read as a plain record.
    /// </summary>
    public object? Convert(JsonElement value, Type type, string at)
    {
        // Non-null only for a nullable value type: for int? it is int, for int or string it is
        // null.
        var underlying = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null suits a reference type or a nullable, so int? takes it and int does not.
            if (!type.IsValueType || underlying is not null) return null;
            throw Fail(at, "null for a value of type " + type.Name);
        }

        // From here int? is treated as int. A boxed int can be assigned to an int? member, so no
        // wrapping is needed afterwards.
        type = underlying ?? type;
        if (type == typeof(string)) return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Kind(at, "a string");
        if (type == typeof(bool))
        {
            return value.ValueKind is JsonValueKind.True or JsonValueKind.False ? value.GetBoolean() : throw Kind(at, "true or false");
        }

        if (type.IsEnum) return Enum(value, type, at);
        if (type == typeof(float)) return (float)Number(value, at);
        if (type == typeof(double)) return Number(value, at);
        // An array for an int member is read as layer names and becomes a mask; anything else must
        // be a whole number.
        if (type == typeof(int)) return value.ValueKind == JsonValueKind.Array ? LayerMask(value, at) : Whole(value, at, int.MinValue, int.MaxValue, v => (int)v);
        if (type == typeof(long)) return Whole(value, at, long.MinValue, long.MaxValue, v => v);
        if (type == typeof(short)) return Whole(value, at, short.MinValue, short.MaxValue, v => (short)v);
        if (type == typeof(byte)) return Whole(value, at, byte.MinValue, byte.MaxValue, v => (byte)v);
        if (type == typeof(Vector2)) { var f = Floats(value, at, 2, 2); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(value, at, 3, 3); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(value, at, 4, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Vector2Int))
        {
            // Read as floats first, so 2.0 passes as 2, while 2.5 differs from its floor and is
            // refused.
            var f = Floats(value, at, 2, 2);
            if (f[0] != MathF.Floor(f[0]) || f[1] != MathF.Floor(f[1])) throw Kind(at, "two whole numbers");
            return new Vector2Int((int)f[0], (int)f[1]);
        }

        if (type == typeof(Color)) return ColorOf(value, at);
        // The three numbers go to Quaternion.Euler in the order written.
        if (type == typeof(Quaternion)) { var f = Floats(value, at, 3, 3); return Quaternion.Euler(f[0], f[1], f[2]); }
        // Covers a member declared as any component class, including Component itself.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)) return Reference(value, type, at);
        if (type == typeof(AnimatorController)) return Controller(value, at);
        if (type == typeof(Rendering.Material)) return MaterialOf(value, at);
        if (type == typeof(Rendering.ScreenEffectProfile)) return ProfileOf(value, at);
        // Arrays of arrays work through the recursion, element by element; multidimensional arrays
        // fall through to the error at the end.
        if (type.IsArray && type.GetArrayRank() == 1) return ArrayOf(value, type.GetElementType()!, at);
        // Only List itself matches. A member declared as an interface such as IList reaches the
        // error at the end.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ListOf(value, type, at);
        // JSON property names are text, so only dictionaries with string keys can be filled.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            return DictionaryOf(value, type, at);
        }

        // The attribute must be on the class itself, since an inherited one is not looked for.
        // Structs not handled above end in the error below.
        if (type.IsClass && type.IsDefined(typeof(SerializableAttribute), false)) return Record(value, type, at);
        throw Fail(at, "a template cannot give a value of type " + type.Name);
    }

    /// <summary>
    /// A material a component holds (not a renderer's own): {"shader": name, "color": [r, g, b(, a)],
    /// "floats": {name: n}, "colors": {name: [r, g, b(, a)]}, "doubleSided": bool}; each instance
    /// gets a new material. It draws both faces of its triangles unless "doubleSided" is false.
    /// </summary>
    private Rendering.Material MaterialOf(JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Fail(at, "expected a material: {\"shader\": name, \"color\": [r, g, b]}");
        // Starts with the default shader, so "shader" is optional. Keys are then applied in
        // document order, and a repeated one overrides the earlier value.
        var material = new Rendering.Material(Rendering.Renderer.DefaultShader);
        foreach (var p in value.EnumerateObject())
        {
            var where = at + "." + p.Name;
            switch (p.Name)
            {
                case "shader":
                    material.shaderName = p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } name ? name : throw Fail(where, "expected a shader name");
                    break;
                case "color":
                    material.color = ColorOf(p.Value, where);
                    break;
                case "doubleSided":
                    material.DoubleSided = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw Kind(where, "true or false");
                    break;
                // Both maps have the same form, so they share one loop, and the outer key decides
                // which setter each entry goes to.
                case "floats" or "colors":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(where, "expected an object of property names and values");
                    foreach (var property in p.Value.EnumerateObject())
                    {
                        if (p.Name == "floats") material.SetFloat(property.Name, (float)Number(property.Value, where + "." + property.Name));
                        else material.SetColor(property.Name, ColorOf(property.Value, where + "." + property.Name));
                    }

                    break;
                // Refusing other keys here does the job of a separate key check: a misspelt name
                // fails instead of being ignored.
                default:
                    throw Fail(where, "a material takes \"shader\", \"color\", \"floats\", \"colors\" and \"doubleSided\"");
            }
        }

        return material;
    }

    /// <summary>
    /// A screen-effect profile a volume holds: {"name": text, "settings": [{"type": settings class, "active": bool,
    /// "fields": {member: value}}]}; a parameter member takes {"value": v, "overrideState": bool}, each key optional,
    /// and keeps the class's default for what is not given. Each instance gets a new profile.
    /// </summary>
    private Rendering.ScreenEffectProfile ProfileOf(JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Fail(at, "expected a profile: {\"name\": text, \"settings\": [...]}");
        // Made anew on each call, so changing the profile of one instance does not affect another.
        var profile = new Rendering.ScreenEffectProfile();
        foreach (var p in value.EnumerateObject())
        {
            var where = at + "." + p.Name;
            switch (p.Name)
            {
                case "name":
                    profile.name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Kind(where, "a string");
                    break;
                case "settings":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Kind(where, "an array");
                    var i = 0;
                    foreach (var entry in p.Value.EnumerateArray())
                    {
                        var settings = SettingsOf(entry, where + "[" + i++ + "]");
                        // A profile holds one settings object per class. The test has to come
                        // before AddSettings, because afterwards it would find the object just
                        // added.
                        if (profile.HasSettings(settings.GetType())) throw Fail(where, "the profile holds " + settings.GetType().Name + " twice");
                        profile.AddSettings(settings);
                    }

                    break;
                default:
                    throw Fail(where, "a profile takes \"name\" and \"settings\"");
            }
        }

        return profile;
    }

    /// <summary>
    /// Creates a settings object from its class name, then overwrites only what the entry gives;
    /// everything else keeps what the constructor set.
    /// </summary>
    private Rendering.ScreenEffectSettings SettingsOf(JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Kind(at, "an object with \"type\"");
        // Looked up ahead of the loop, since the object must exist before "active" or "fields" can
        // be applied, wherever "type" stands.
        var name = value.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : throw Fail(at, "expected \"type\": a settings class");
        // The filter admits only concrete settings classes with a public parameterless
        // constructor, which CreateInstance below depends on.
        var type = LoadedTypes.Find(name, static c => typeof(Rendering.ScreenEffectSettings).IsAssignableFrom(c) && !c.IsAbstract
            && c.GetConstructor(Type.EmptyTypes) is not null) ?? throw Fail(at + ".type", "no screen-effect settings class \"" + name + "\" (or more than one with that name)");
        var settings = (Rendering.ScreenEffectSettings)Activator.CreateInstance(type)!;
        foreach (var p in value.EnumerateObject())
        {
            var where = at + "." + p.Name;
            switch (p.Name)
            {
                // Already used above; the empty case only keeps it from being refused as unknown.
                case "type":
                    break;
                case "active":
                    settings.active = (bool)Convert(p.Value, typeof(bool), where)!;
                    break;
                case "fields":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Kind(where, "an object of member names and values");
                    foreach (var field in p.Value.EnumerateObject())
                    {
                        var member = TemplateMember.Find(type, field.Name) ?? throw Fail(where + "." + field.Name, type.Name + " has no public member \"" + field.Name + "\"");
                        // A parameter object is filled in place, not replaced, so that giving only
                        // "value" leaves its "overrideState" alone. Other members are converted
                        // and assigned whole.
                        if (member.Get(settings) is Rendering.EffectParameter parameter) SetParameter(parameter, field.Value, where + "." + field.Name);
                        else member.Set(settings, Convert(field.Value, member.Type, where + "." + field.Name));
                    }

                    break;
                default:
                    throw Fail(where, "a settings entry takes \"type\", \"active\" and \"fields\"");
            }
        }

        return settings;
    }

    /// <summary>
    /// Applies the given keys to an existing parameter; an empty object changes nothing.
    /// </summary>
    private void SetParameter(Rendering.EffectParameter parameter, JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Kind(at, "an object: {\"value\": v, \"overrideState\": true}");
        foreach (var p in value.EnumerateObject())
        {
            var where = at + "." + p.Name;
            // The lookup uses the runtime class, because the type of "value" depends on the
            // concrete parameter. The name test keeps other public members of that class out of a
            // template's reach.
            var member = p.Name is "value" or "overrideState" ? TemplateMember.Find(parameter.GetType(), p.Name) : null;
            if (member is null) throw Fail(where, "a parameter takes \"value\" and \"overrideState\"");
            member.Set(parameter, Convert(p.Value, member.Type, where));
        }
    }

    /// <summary>A colour as [r, g, b] or [r, g, b, a], channels 0 to 1.</summary>
    public Color ColorOf(JsonElement value, string at)
    {
        // Three numbers give an opaque colour: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
        var f = Floats(value, at, 3, 4);
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>
    /// Reads a JSON array whose length must lie between min and max, both included. The result has
    /// exactly the given length, which is how ColorOf knows whether alpha was given.
    /// </summary>
    public float[] Floats(JsonElement value, string at, int min, int max)
    {
        // A value that is not an array counts as length -1, below any minimum in use, so it fails
        // with the same message as a wrong length.
        var count = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : -1;
        if (count < min || count > max)
        {
            throw Kind(at, min == max ? "an array of " + min + " numbers" : "an array of " + min + " to " + max + " numbers");
        }

        var result = new float[count];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[i] = (float)Number(item, at + "[" + i + "]");
            i++;
        }

        return result;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw" inside
    /// conditional and ?? expressions. TemplateReader uses it as well, which gives both classes the
    /// same error form.
    /// </summary>
    public TemplateFormatException Fail(string at, string problem) => new(template, at, problem);

    private TemplateFormatException Kind(string at, string expected) => Fail(at, "expected " + expected);

    private double Number(JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Number) throw Kind(at, "a number");
        var d = value.GetDouble();
        // A literal too large for a double, such as 1e999, can parse as infinity, which is refused
        // here.
        return double.IsFinite(d) ? d : throw Kind(at, "a finite number");
    }

    /// <summary>A layer mask (a camera's culling mask, say) written as the names of its layers.</summary>
    private object LayerMask(JsonElement value, string at)
    {
        // An empty array leaves this start value, so [] means no layers.
        var mask = Layers.Nothing;
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // Text naming no layer and items that are not text both end up negative and share one
            // error.
            var layer = item.ValueKind == JsonValueKind.String ? Layers.NameToLayer(item.GetString()!) : -1;
            if (layer < 0) throw Fail(at + "[" + i + "]", "expected the name of a layer");
            // Each layer is one bit: layers 0 and 3 contribute 1 and 8, together 9.
            mask |= 1 << layer;
            i++;
        }

        return mask;
    }

    /// <summary>
    /// Shared by the integer types. The bounds are those of the target type, and make casts to it.
    /// </summary>
    private object Whole(JsonElement value, string at, long min, long max, Func<long, object> make)
    {
        // A fraction, or a number beyond the range of long, fails TryGetInt64 and is reported as
        // not whole.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out var v)) throw Kind(at, "a whole number");
        // For a byte, 255 passes and 256 is refused, so the cast in make cannot overflow.
        if (v < min || v > max) throw Fail(at, v + " is out of range (" + min + " to " + max + ")");
        // The delegate boxes the exact type. A boxed long could not be assigned to an int field
        // through reflection.
        return make(v);
    }

    private object Enum(JsonElement value, Type type, string at)
    {
        // TryParse also accepts digits and comma-separated names, so IsDefined limits text to
        // values the enum itself defines. Case matters.
        if (value.ValueKind == JsonValueKind.String && System.Enum.TryParse(type, value.GetString(), false, out var named)
            && System.Enum.IsDefined(type, named!))
        {
            return named!;
        }

        // A number is taken without the IsDefined test, so combined flags can be written this way:
        // 3 for flags 1 and 2.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out var n)) return System.Enum.ToObject(type, n);
        throw Fail(at, "expected one of " + string.Join(", ", System.Enum.GetNames(type)) + " for " + type.Name);
    }

    /// <summary>{"ref": "path/below/the/root"}: a scene object of this template, its transform or one of its components.</summary>
    private object? Reference(JsonElement value, Type type, string at)
    {
        // "ref" must be the only key, so an extra or misspelt one is reported and not ignored.
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("ref", out var r) || r.ValueKind != JsonValueKind.String
            || value.EnumerateObject().Count() != 1)
        {
            throw Kind(at, "{\"ref\": \"path\"} naming an object of this template");
        }

        var path = r.GetString()!;
        // Tested with and without a resolver, so a wrong path already fails while the template is
        // read.
        if (!pathExists(path)) throw Fail(at, "no object \"" + path + "\" in this template");
        // During the check there is no object to return. Whether the target has the wanted
        // component can only be tested once it exists, further down.
        if (resolve is null) return null;
        // Relies on the resolver knowing each path that pathExists accepts.
        var target = resolve(path)!;
        if (type == typeof(SceneObject)) return target;
        if (type == typeof(Transform)) return target.Transform;
        return target.GetComponent(type) ?? throw Fail(at, "the object \"" + path + "\" has no " + type.Name);
    }

    /// <summary>
    /// A controller as the names of its states (the first being where it starts), or as
    /// {"states": [name or {"name", "clip", "speed"}], "clips": {clip: {"loop", "events": [{"time", "function"}]}}}:
    /// a state plays the clip it names (its own name by default), which a model at or below the
    /// animator supplies when the template is built.
    /// </summary>
    private AnimatorController Controller(JsonElement value, string at)
    {
        // Both forms add states in document order, which matters because the first one is where
        // the controller starts.
        var controller = new AnimatorController();
        if (value.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } name) throw Kind(at + "[" + i + "]", "a state name");
                controller.AddState(name);
                i++;
            }

            return controller;
        }

        if (value.ValueKind != JsonValueKind.Object) throw Kind(at, "an array of state names or an object with \"states\"");
        foreach (var p in value.EnumerateObject())
        {
            if (p.Name is not ("states" or "clips")) throw Fail(at + "." + p.Name, "unknown key (allowed: states, clips)");
        }

        // Read before the states, which look up their clip's settings here, so the order of the
        // two keys in the JSON does not matter.
        var clips = new Dictionary<string, (bool Loop, ClipEvent[] Events)>(StringComparer.Ordinal);
        if (value.TryGetProperty("clips", out var clipTable))
        {
            if (clipTable.ValueKind != JsonValueKind.Object) throw Kind(at + ".clips", "an object of clip settings by clip name");
            foreach (var c in clipTable.EnumerateObject()) clips[c.Name] = ClipSettings(c.Value, at + ".clips." + c.Name);
        }

        if (!value.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array) throw Kind(at + ".states", "an array of states");
        var k = 0;
        foreach (var state in states.EnumerateArray())
        {
            var sat = at + ".states[" + k + "]";
            string name;
            string clip;
            var speed = 1f;
            if (state.ValueKind == JsonValueKind.String && state.GetString() is { Length: > 0 } n)
            {
                // A bare name stands for both the state and its clip, at speed 1.
                name = clip = n;
            }
            else if (state.ValueKind == JsonValueKind.Object && state.TryGetProperty("name", out var sn) && sn.GetString() is { Length: > 0 } named)
            {
                name = named;
                // Without "clip" the state plays the clip of its own name. An empty clip name is
                // an error, not a request for that default.
                clip = state.TryGetProperty("clip", out var sc) ? sc.GetString() is { Length: > 0 } cn ? cn : throw Kind(sat + ".clip", "a clip name") : named;
                if (state.TryGetProperty("speed", out var sp)) speed = (float)Number(sp, sat + ".speed");
                foreach (var p in state.EnumerateObject())
                {
                    if (p.Name is not ("name" or "clip" or "speed")) throw Fail(sat + "." + p.Name, "unknown key (allowed: name, clip, speed)");
                }
            }
            else
            {
                throw Kind(sat, "a state name or {\"name\", \"clip\", \"speed\"}");
            }

            // A clip without an entry in "clips" loops and has no events, the same defaults
            // ClipSettings starts from.
            var (loop, events) = clips.TryGetValue(clip, out var settings) ? settings : (true, []);
            try
            {
                controller.AddState(name, new AnimationClip(clip, 0f, loop, events), speed);
            }
            catch (ArgumentException e)
            {
                // Gives a refusal by the clip or the controller the position of the state, which
                // the ArgumentException alone lacks.
                throw Fail(sat, e.Message);
            }

            k++;
        }

        return controller;
    }

    /// <summary>
    /// Returns the loop flag and the events of one clip. An empty object is valid and means looping
    /// without events.
    /// </summary>
    private (bool, ClipEvent[]) ClipSettings(JsonElement value, string at)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Kind(at, "an object with \"loop\" and \"events\"");
        var loop = true;
        var events = new List<ClipEvent>();
        foreach (var p in value.EnumerateObject())
        {
            switch (p.Name)
            {
                case "loop":
                    loop = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw Kind(at + ".loop", "true or false");
                    break;
                case "events":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw Kind(at + ".events", "an array of {\"time\", \"function\"}");
                    var i = 0;
                    foreach (var e in p.Value.EnumerateArray())
                    {
                        var eat = at + ".events[" + i + "]";
                        // Both keys are required, and the function name must not be empty.
                        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("time", out var t) || !e.TryGetProperty("function", out var f)
                            || f.GetString() is not { Length: > 0 } function)
                        {
                            throw Kind(eat, "{\"time\": seconds, \"function\": \"Name\"}");
                        }

                        // Events keep the order of the JSON array; they are not sorted by time
                        // here.
                        events.Add(new ClipEvent((float)Number(t, eat + ".time"), function));
                        i++;
                    }

                    break;
                default:
                    throw Fail(at + "." + p.Name, "unknown key (allowed: loop, events)");
            }
        }

        return (loop, events.ToArray());
    }

    /// <summary>
    /// Converts each item to the element type and reports errors by index. An empty JSON array
    /// gives an array of length zero, not null.
    /// </summary>
    private Array ArrayOf(JsonElement value, Type element, string at)
    {
        if (value.ValueKind != JsonValueKind.Array) throw Kind(at, "an array");
        var result = Array.CreateInstance(element, value.GetArrayLength());
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The converted item is boxed as exactly the element type, which SetValue unboxes into
            // the slot. Null for a value type has already failed in Convert.
            result.SetValue(Convert(item, element, at + "[" + i + "]"), i);
            i++;
        }

        return result;
    }

    /// <summary>
    /// Goes through ArrayOf, so items are checked and reported just as in arrays, then copies them
    /// into a new list of the member's exact type.
    /// </summary>
    private object ListOf(JsonElement value, Type type, string at)
    {
        var items = ArrayOf(value, type.GetGenericArguments()[0], at);
        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items) list.Add(item);
        return list;
    }

    private object DictionaryOf(JsonElement value, Type type, string at)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Kind(at, "an object");
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        var element = type.GetGenericArguments()[1];
        // The indexer lets a repeated name replace the earlier value, where Add would throw.
        foreach (var p in value.EnumerateObject()) dictionary[p.Name] = Convert(p.Value, element, at + "." + p.Name);
        return dictionary;
    }

    /// <summary>A [Serializable] class as an object of its public fields; classes without a parameterless constructor are made bare.</summary>
    private object Record(JsonElement value, Type type, string at)
    {
        if (value.ValueKind != JsonValueKind.Object) throw Kind(at, "an object with the fields of " + type.Name);
        // A constructor is preferred because it runs the field initialisers, so members the JSON
        // leaves out keep the class's defaults. An object made without one starts with zeros and
        // nulls instead.
        var record = type.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is { } ctor
            ? ctor.Invoke(null)
            : RuntimeHelpers.GetUninitializedObject(type);
        foreach (var p in value.EnumerateObject())
        {
            var member = TemplateMember.Find(type, p.Name) ?? throw Fail(at + "." + p.Name, type.Name + " has no public field \"" + p.Name + "\"");
            // Going back through Convert allows records inside records, and lists or references
            // within them.
            member.Set(record, Convert(p.Value, member.Type, at + "." + p.Name));
        }

        return record;
    }
}
