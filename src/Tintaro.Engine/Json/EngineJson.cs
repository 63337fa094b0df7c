using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Tintaro.Engine;

/// <summary>Includes a non-public field in <see cref="EngineJson"/> records.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// The plain record serialiser. A record is written as one JSON object holding, in declaration order
/// (base class first), its public instance fields and its non-public fields marked
/// <see cref="SerializeFieldAttribute"/>; <see cref="NonSerializedAttribute"/> leaves a field out, and so
/// does <c>readonly</c>.
/// </summary>
/// <remarks>
/// Field types written: bool, char (as its code), the integer types, float, double, string (null as ""),
/// enums (as their integer value), nested records (classes and structs marked <see cref="SerializableAttribute"/>;
/// a null one is written as a default instance), and one-dimensional arrays and <see cref="List{T}"/> of those
/// (null as []). Anything else — properties, dictionaries, sets, multi-dimensional arrays, lists of lists,
/// engine objects — is left out silently. Nested records deeper than <see cref="MaxNesting"/> levels are
/// left out too (with one warning per type), which keeps self-referencing records finite.
/// Reading overwrites only the members present in the text; a value of the wrong kind for its field
/// (a string for an int, a number out of range...) is skipped like an unknown member.
/// Malformed text throws <see cref="EngineJsonException"/> before anything is changed.
/// Thread-safe; reflection is done once per type.
/// </remarks>
public static class EngineJson
{
    /// <summary>How deep records may nest inside the top-level one.</summary>
    public const int MaxNesting = 10;

    [ThreadStatic] private static StringBuilder? _builder;

    /// <summary>Writes <paramref name="obj"/> as JSON; null gives "{}".</summary>
    /// <exception cref="ArgumentException">The object is not a record (a string, number, array or collection).</exception>
    public static string ToJson(object? obj, bool pretty = false)
    {
        if (obj is null) return "{}";
        var model = TypeModel.Top(obj.GetType());
        var sb = _builder ?? new StringBuilder(256);
        _builder = null;
        try
        {
            sb.Clear();
            var w = new JsonTextBuilder(sb, pretty);
            WriteRecord(w, obj, model, 0);
            return sb.ToString();
        }
        finally
        {
            if (sb.Capacity <= 1 << 20) _builder = sb;
        }
    }

    /// <summary>Makes a new T (its parameterless constructor runs) and reads the text onto it.</summary>
    /// <exception cref="EngineJsonException">The text is not a JSON object.</exception>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>Makes a new instance of <paramref name="type"/> and reads the text onto it.</summary>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        var model = TypeModel.Top(type);
        var scanner = Validate(json);
        var target = model.Create();
        ReadRecord(scanner, target, model);
        return target;
    }

    /// <summary>Reads the text onto an existing object: members in the text are overwritten, the rest keep their values.</summary>
    /// <exception cref="EngineJsonException">The text is not a JSON object; the target is left unchanged.</exception>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var model = TypeModel.Top(target.GetType());
        ReadRecord(Validate(json), target, model);
    }

    // ---- writing ------------------------------------------------------------------------------

    private static void WriteRecord(JsonTextBuilder w, object? value, TypeModel model, int depth)
    {
        value ??= model.Create();
        w.BeginObject();
        foreach (var m in model.Members)
        {
            if (m.Type.HoldsRecords && depth >= MaxNesting)
            {
                WarnTooDeep(model.Type);
                continue;
            }
            w.Name(m.Name);
            WriteValue(w, m.Field.GetValue(value), m.Type, depth);
        }
        w.EndObject();
    }

    private static void WriteValue(JsonTextBuilder w, object? v, TypeModel t, int depth)
    {
        switch (t.Kind)
        {
            case Kind.Bool: w.Bool((bool)v!); break;
            case Kind.Char: w.Number((long)(char)v!); break;
            case Kind.SByte: w.Number((long)(sbyte)v!); break;
            case Kind.Byte: w.Number((long)(byte)v!); break;
            case Kind.Int16: w.Number((long)(short)v!); break;
            case Kind.UInt16: w.Number((long)(ushort)v!); break;
            case Kind.Int32: w.Number((long)(int)v!); break;
            case Kind.UInt32: w.Number((long)(uint)v!); break;
            case Kind.Int64: w.Number((long)v!); break;
            case Kind.UInt64: w.Number((ulong)v!); break;
            case Kind.Single: w.Number((float)v!); break;
            case Kind.Double: w.Number((double)v!); break;
            case Kind.String: w.String((string?)v); break;
            case Kind.Enum: WriteEnum(w, v!, t); break;
            case Kind.Record: WriteRecord(w, v, t, depth + 1); break;
            case Kind.Array:
            case Kind.List:
                w.BeginArray();
                if (v is IList list)
                {
                    var el = t.Element!;
                    for (var i = 0; i < list.Count; i++) WriteValue(w, list[i], el, depth);
                }
                w.EndArray();
                break;
        }
    }

    private static void WriteEnum(JsonTextBuilder w, object v, TypeModel t)
    {
        // A boxed enum unboxes to its underlying type.
        switch (t.Element!.Kind)
        {
            case Kind.SByte: w.Number((long)(sbyte)v); break;
            case Kind.Byte: w.Number((long)(byte)v); break;
            case Kind.Int16: w.Number((long)(short)v); break;
            case Kind.UInt16: w.Number((long)(ushort)v); break;
            case Kind.Int32: w.Number((long)(int)v); break;
            case Kind.UInt32: w.Number((long)(uint)v); break;
            case Kind.Int64: w.Number((long)v); break;
            case Kind.UInt64: w.Number((ulong)v); break;
            default: w.Number(Convert.ToInt64(v, CultureInfo.InvariantCulture)); break;
        }
    }

    private static readonly ConcurrentDictionary<Type, byte> WarnedTooDeep = new();

    private static void WarnTooDeep(Type type)
    {
        if (WarnedTooDeep.TryAdd(type, 0))
            Log.Warning($"EngineJson: records nest deeper than {MaxNesting} levels inside {type.Name}; the deeper ones are left out");
    }

    // ---- reading ------------------------------------------------------------------------------

    private static JsonTextScanner Validate(string json)
    {
        var s = new JsonTextScanner(json);
        if (s.Peek() != JsonTextToken.Object)
            throw s.Peek() == JsonTextToken.End ? s.Error("empty text, expected an object") : s.Error("expected an object");
        s.SkipValue();
        s.ExpectEnd();
        s.Rewind();
        return s;
    }

    private static void ReadRecord(JsonTextScanner s, object target, TypeModel model)
    {
        if (!s.BeginObject()) return;
        do
        {
            var name = s.ReadName();
            if (model.ByName.TryGetValue(name, out var m)) ReadMember(s, target, m);
            else s.SkipValue();
        } while (s.NextMember());
    }

    private static void ReadMember(JsonTextScanner s, object target, Member m)
    {
        var t = m.Type;
        switch (t.Kind)
        {
            case Kind.Record:
                switch (s.Peek())
                {
                    case JsonTextToken.Null:
                        s.ReadNull();
                        m.Field.SetValue(target, t.Create());
                        break;
                    case JsonTextToken.Object:
                        // Overwrite the nested record in place; a struct is read onto its boxed copy and stored back.
                        var current = m.Field.GetValue(target) ?? t.Create();
                        ReadRecord(s, current, t);
                        m.Field.SetValue(target, current);
                        break;
                    default:
                        s.SkipValue();
                        break;
                }
                break;
            case Kind.Array:
            case Kind.List:
                if (TryReadCollection(s, t, out var collection)) m.Field.SetValue(target, collection);
                break;
            default:
                if (TryReadScalar(s, t, out var value)) m.Field.SetValue(target, value);
                break;
        }
    }

    private static bool TryReadCollection(JsonTextScanner s, TypeModel t, out object? result)
    {
        var token = s.Peek();
        if (token == JsonTextToken.Null)
        {
            s.ReadNull();
            result = t.CreateCollection(0);
            return true;
        }
        if (token != JsonTextToken.Array)
        {
            s.SkipValue();
            result = null;
            return false;
        }
        var el = t.Element!;
        var items = t.Kind == Kind.List ? (IList)t.CreateCollection(0) : new List<object?>();
        if (s.BeginArray())
        {
            do items.Add(ReadElement(s, el)); while (s.NextElement());
        }
        if (t.Kind == Kind.List)
        {
            result = items;
            return true;
        }
        var array = (IList)t.CreateCollection(items.Count);
        for (var i = 0; i < items.Count; i++) array[i] = items[i];
        result = array;
        return true;
    }

    private static object? ReadElement(JsonTextScanner s, TypeModel el)
    {
        if (el.Kind == Kind.Record)
        {
            var item = el.Create();
            if (s.Peek() == JsonTextToken.Object) ReadRecord(s, item, el);
            else s.SkipValue();
            return item;
        }
        // An element of the wrong kind still takes its place in the list, as the type's default.
        return TryReadScalar(s, el, out var v) ? v : el.DefaultValue;
    }

    private static bool TryReadScalar(JsonTextScanner s, TypeModel t, out object? value)
    {
        value = null;
        switch (s.Peek())
        {
            case JsonTextToken.Null:
                s.ReadNull();
                if (t.Kind != Kind.String) return false;
                value = "";
                return true;
            case JsonTextToken.True:
            case JsonTextToken.False:
                var b = s.ReadBool();
                if (t.Kind != Kind.Bool) return false;
                value = b;
                return true;
            case JsonTextToken.String:
                return FromString(s.ReadString(), t, out value);
            case JsonTextToken.Number:
                return FromNumber(s.ReadNumber(), t, out value);
            default:
                s.SkipValue();
                return false;
        }
    }

    private static bool FromString(string text, TypeModel t, out object? value)
    {
        value = null;
        switch (t.Kind)
        {
            case Kind.String:
                value = text;
                return true;
            case Kind.Single:
                if (!TryNonFinite(text, out var f)) return false;
                value = (float)f;
                return true;
            case Kind.Double:
                if (!TryNonFinite(text, out var d)) return false;
                value = d;
                return true;
            case Kind.Char:
                if (text.Length != 1) return false;
                value = text[0];
                return true;
            case Kind.Enum:
                // Names are accepted too, for hand-written files.
                if (!Enum.TryParse(t.Type, text, false, out var e)) return false;
                value = e;
                return true;
            default:
                return false;
        }
    }

    private static bool TryNonFinite(string text, out double value)
    {
        switch (text)
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
            default: value = 0; return false;
        }
    }

    private static bool FromNumber(ReadOnlySpan<char> text, TypeModel t, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        switch (t.Kind)
        {
            case Kind.Single:
                value = float.Parse(text, NumberStyles.Float, inv);
                return true;
            case Kind.Double:
                value = double.Parse(text, NumberStyles.Float, inv);
                return true;
            case Kind.Bool:
                if (!TryInteger(text, out var flag)) return false;
                value = flag != 0;
                return true;
            case Kind.Enum:
                if (!TryInteger(text, out var e) || !InRange(t.Element!.Kind, e)) return false;
                value = t.Element!.Kind == Kind.UInt64 ? Enum.ToObject(t.Type, (ulong)e) : Enum.ToObject(t.Type, (long)e);
                return true;
            case Kind.String:
            case Kind.Record:
            case Kind.Array:
            case Kind.List:
                return false;
            default:
                if (!TryInteger(text, out var n) || !InRange(t.Kind, n)) return false;
                value = t.Kind switch
                {
                    Kind.Char => (char)n,
                    Kind.SByte => (sbyte)n,
                    Kind.Byte => (byte)n,
                    Kind.Int16 => (short)n,
                    Kind.UInt16 => (ushort)n,
                    Kind.Int32 => (int)n,
                    Kind.UInt32 => (uint)n,
                    Kind.Int64 => (long)n,
                    _ => (object)(ulong)n,
                };
                return true;
        }
    }

    /// <summary>Reads an integer, also one written with a fraction or exponent when its value is whole ("3.0", "1e3").</summary>
    private static bool TryInteger(ReadOnlySpan<char> text, out Int128 value)
    {
        var inv = CultureInfo.InvariantCulture;
        if (Int128.TryParse(text, NumberStyles.AllowLeadingSign, inv, out value)) return true;
        var d = double.Parse(text, NumberStyles.Float, inv);
        // Whole values within the 64-bit ranges only; anything bigger fits no field.
        if (d != Math.Floor(d) || d < -9.3e18 || d > 1.85e19) return false;
        value = (Int128)d;
        return true;
    }

    private static bool InRange(Kind k, Int128 v) => k switch
    {
        Kind.Char => v >= char.MinValue && v <= char.MaxValue,
        Kind.SByte => v >= sbyte.MinValue && v <= sbyte.MaxValue,
        Kind.Byte => v >= byte.MinValue && v <= byte.MaxValue,
        Kind.Int16 => v >= short.MinValue && v <= short.MaxValue,
        Kind.UInt16 => v >= ushort.MinValue && v <= ushort.MaxValue,
        Kind.Int32 => v >= int.MinValue && v <= int.MaxValue,
        Kind.UInt32 => v >= uint.MinValue && v <= uint.MaxValue,
        Kind.Int64 => v >= long.MinValue && v <= long.MaxValue,
        Kind.UInt64 => v >= ulong.MinValue && v <= ulong.MaxValue,
        _ => false,
    };

    // ---- type models ----------------------------------------------------------------------------

    internal enum Kind : byte
    {
        Bool, Char, SByte, Byte, Int16, UInt16, Int32, UInt32, Int64, UInt64, Single, Double, String,
        Enum, Record, Array, List,
    }

    internal sealed class Member
    {
        public Member(string name, FieldInfo field, TypeModel type) { Name = name; Field = field; Type = type; }
        public string Name { get; }
        public FieldInfo Field { get; }
        public TypeModel Type { get; }
    }

    /// <summary>What the serialiser knows about one type, worked out once.</summary>
    internal sealed class TypeModel
    {
        private static readonly ConcurrentDictionary<Type, TypeModel?> Cache = new();
        private static readonly object BuildGate = new();

        // Plain value types of the engine and System.Numerics that carry their data in public fields.
        private static readonly HashSet<Type> KnownValueRecords = new()
        {
            typeof(System.Numerics.Vector2), typeof(System.Numerics.Vector3), typeof(System.Numerics.Vector4),
            typeof(System.Numerics.Quaternion), typeof(System.Numerics.Matrix4x4),
            typeof(Color), typeof(Color32), typeof(Rect),
        };

        private Func<object>? _create;

        private TypeModel(Type type, Kind kind) { Type = type; Kind = kind; }

        public Type Type { get; }
        public Kind Kind { get; }
        /// <summary>Element type of an array or list; underlying type of an enum.</summary>
        public TypeModel? Element { get; private set; }
        public Member[] Members { get; private set; } = Array.Empty<Member>();
        public Dictionary<string, Member> ByName { get; private set; } = new(0);
        /// <summary>Whether this type may appear as a field of a record (records need [Serializable]).</summary>
        public bool Nestable { get; private set; }
        /// <summary>A record, or a list or array of records: such fields count toward the nesting limit.</summary>
        public bool HoldsRecords => Kind == Kind.Record || (Kind is Kind.Array or Kind.List && Element!.Kind == Kind.Record);
        public object? DefaultValue { get; private set; }

        public object Create() => _create!();

        public object CreateCollection(int length) =>
            Kind == Kind.List ? Activator.CreateInstance(Type)! : Array.CreateInstance(Element!.Type, length);

        /// <summary>The model of a top-level record type; throws when the type cannot be one.</summary>
        public static TypeModel Top(Type type)
        {
            var m = Get(type);
            if (m is null || m.Kind != Kind.Record)
                throw new ArgumentException($"EngineJson works on records (a class or struct with fields); {type.Name} is not one.", nameof(type));
            return m;
        }

        private static TypeModel? Get(Type type)
        {
            if (Cache.TryGetValue(type, out var m)) return m;
            lock (BuildGate)
            {
                // Records may refer to themselves, so models under construction are found here first.
                var building = new Dictionary<Type, TypeModel?>();
                var result = Build(type, building);
                foreach (var (t, model) in building) Cache.TryAdd(t, model);
                return result;
            }
        }

        private static TypeModel? Build(Type type, Dictionary<Type, TypeModel?> building)
        {
            if (Cache.TryGetValue(type, out var cached)) return cached;
            if (building.TryGetValue(type, out var inProgress)) return inProgress;

            var scalar = ScalarKind(type);
            if (scalar is { } sk)
            {
                var sm = new TypeModel(type, sk) { Nestable = true };
                sm.DefaultValue = type.IsValueType ? Activator.CreateInstance(type) : null;
                if (sk == Kind.Enum) sm.Element = Build(Enum.GetUnderlyingType(type), building);
                building[type] = sm;
                return sm;
            }

            if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
            {
                TypeModel? cm = null;
                var elementType = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
                if (!type.IsArray || type.IsSZArray)
                {
                    var el = Build(elementType, building);
                    // Lists of lists and lists of non-nestable types are not written.
                    if (el is not null && el.Nestable && el.Kind is not (Kind.Array or Kind.List))
                        cm = new TypeModel(type, type.IsArray ? Kind.Array : Kind.List) { Element = el, Nestable = true };
                }
                building[type] = cm;
                return cm;
            }

            if (!CanBeRecord(type))
            {
                building[type] = null;
                return null;
            }

            var rm = new TypeModel(type, Kind.Record)
            {
                Nestable = KnownValueRecords.Contains(type) || type.IsDefined(typeof(SerializableAttribute), false),
            };
            rm._create = MakeFactory(type);
            building[type] = rm;

            var members = new List<Member>();
            foreach (var f in FieldsInOrder(type))
            {
                if (!IsWritten(f)) continue;
                var ft = Build(f.FieldType, building);
                if (ft is null || !ft.Nestable) continue;
                // A field hiding a base class field of the same name replaces it.
                members.RemoveAll(x => x.Name == f.Name);
                members.Add(new Member(f.Name, f, ft));
            }
            rm.Members = members.ToArray();
            rm.ByName = members.ToDictionary(x => x.Name, StringComparer.Ordinal);
            return rm;
        }

        private static Kind? ScalarKind(Type t)
        {
            if (t.IsEnum) return Kind.Enum;
            return Type.GetTypeCode(t) switch
            {
                TypeCode.Boolean => Kind.Bool,
                TypeCode.Char => Kind.Char,
                TypeCode.SByte => Kind.SByte,
                TypeCode.Byte => Kind.Byte,
                TypeCode.Int16 => Kind.Int16,
                TypeCode.UInt16 => Kind.UInt16,
                TypeCode.Int32 => Kind.Int32,
                TypeCode.UInt32 => Kind.UInt32,
                TypeCode.Int64 => Kind.Int64,
                TypeCode.UInt64 => Kind.UInt64,
                TypeCode.Single => Kind.Single,
                TypeCode.Double => Kind.Double,
                TypeCode.String => Kind.String,
                _ => null,
            };
        }

        private static bool CanBeRecord(Type t)
        {
            if (KnownValueRecords.Contains(t)) return true;
            if (t.IsAbstract || t.IsInterface || t.IsPointer || t.IsByRef || t.IsByRefLike || t.ContainsGenericParameters) return false;
            if (t == typeof(object) || t.IsPrimitive || typeof(Delegate).IsAssignableFrom(t)) return false;
            if (typeof(IEnumerable).IsAssignableFrom(t)) return false; // dictionaries, sets, stacks...
            if (typeof(EngineObject).IsAssignableFrom(t)) return false; // live objects are not data
            var ns = t.Namespace;
            if (ns is not null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
            return true;
        }

        private static IEnumerable<FieldInfo> FieldsInOrder(Type type)
        {
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var t in chain)
            {
                var fields = t.GetFields(flags);
                // Metadata order is the order of declaration.
                Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                foreach (var f in fields) yield return f;
            }
        }

        private static bool IsWritten(FieldInfo f)
        {
            if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
            return f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), true);
        }

        private static Func<object> MakeFactory(Type type)
        {
            if (type.IsValueType) return () => Activator.CreateInstance(type)!;
            var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (ctor is not null) return () => ctor.Invoke(null);
            // No parameterless constructor: an instance with every field zeroed.
            return () => RuntimeHelpers.GetUninitializedObject(type);
        }
    }
}
