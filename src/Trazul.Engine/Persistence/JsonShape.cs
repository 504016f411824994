using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Trazul.Engine.Persistence;

/// <summary>How <see cref="JsonUtility"/> stores one type; built once per type and cached.</summary>
internal sealed class JsonShape
{
    internal enum Kinds
    {
        Unsupported,
        Bool, SByte, Byte, Int16, UInt16, Int32, UInt32, Int64, UInt64, Single, Double, Decimal, Char, String,
        Enum, Nullable, Vector2, Vector3, Vector4, Quaternion, Array, List, Record,
    }

    internal readonly struct Field
    {
        public Field(FieldInfo info, JsonShape shape)
        {
            Info = info;
            Shape = shape;
        }

        public FieldInfo Info { get; }
        public JsonShape Shape { get; }
        public string Name => Info.Name;
    }

    static readonly ConcurrentDictionary<Type, JsonShape> _cache = new();

    internal static JsonShape Of(Type type) => _cache.GetOrAdd(type, static t => new JsonShape(t));

    Field[]? _fields;
    Dictionary<string, Field>? _byName;

    JsonShape(Type type)
    {
        Type = type;
        Kind = Classify(type);
    }

    public Type Type { get; }
    public Kinds Kind { get; }

    /// <summary>True if values of this type can be stored: a supported kind, and for collections a supported element.</summary>
    public bool IsSupported => Kind switch
    {
        Kinds.Unsupported => false,
        Kinds.Array or Kinds.List or Kinds.Nullable => Element.IsSupported,
        _ => true,
    };

    /// <summary>The element of an array, list or nullable.</summary>
    public JsonShape Element => Of(Kind switch
    {
        Kinds.Array => Type.GetElementType()!,
        Kinds.List or Kinds.Nullable => Type.GetGenericArguments()[0],
        Kinds.Enum => Enum.GetUnderlyingType(Type),
        _ => throw new InvalidOperationException($"{Type} has no element type."),
    });

    /// <summary>The stored fields of a record: base class fields first, each class's in declaration order.</summary>
    public Field[] Fields => _fields ??= BuildFields();

    public bool TryGetField(string name, out Field field)
    {
        _byName ??= BuildByName();
        return _byName.TryGetValue(name, out field);
    }

    Dictionary<string, Field> BuildByName()
    {
        var byName = new Dictionary<string, Field>(StringComparer.Ordinal);
        foreach (var f in Fields) byName[f.Name] = f;
        return byName;
    }

    Field[] BuildFields()
    {
        // Fields are lazily resolved so that a record type that refers to itself does not recurse here.
        var chain = new List<Type>();
        for (var t = Type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<Field>();
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Metadata order is declaration order.
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var f in declared)
            {
                if (!IsStored(f)) continue;
                var shape = Of(f.FieldType);
                if (!shape.IsSupported) continue;
                var field = new Field(f, shape);
                // A derived field that hides a base field of the same name takes its place.
                if (names.TryGetValue(f.Name, out int index)) result[index] = field;
                else
                {
                    names[f.Name] = result.Count;
                    result.Add(field);
                }
            }
        }
        return result.ToArray();
    }

    static bool IsStored(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), inherit: false)) return false;
        if (f.IsPublic) return true;
        return f.IsDefined(typeof(SerializeFieldAttribute), inherit: true);
    }

    static Kinds Classify(Type t)
    {
        if (t == typeof(bool)) return Kinds.Bool;
        if (t == typeof(sbyte)) return Kinds.SByte;
        if (t == typeof(byte)) return Kinds.Byte;
        if (t == typeof(short)) return Kinds.Int16;
        if (t == typeof(ushort)) return Kinds.UInt16;
        if (t == typeof(int)) return Kinds.Int32;
        if (t == typeof(uint)) return Kinds.UInt32;
        if (t == typeof(long)) return Kinds.Int64;
        if (t == typeof(ulong)) return Kinds.UInt64;
        if (t == typeof(float)) return Kinds.Single;
        if (t == typeof(double)) return Kinds.Double;
        if (t == typeof(decimal)) return Kinds.Decimal;
        if (t == typeof(char)) return Kinds.Char;
        if (t == typeof(string)) return Kinds.String;
        if (t == typeof(Vector2)) return Kinds.Vector2;
        if (t == typeof(Vector3)) return Kinds.Vector3;
        if (t == typeof(Vector4)) return Kinds.Vector4;
        if (t == typeof(Quaternion)) return Kinds.Quaternion;
        if (t.IsEnum) return Kinds.Enum;
        if (t.IsArray) return t.GetArrayRank() == 1 ? Kinds.Array : Kinds.Unsupported;
        if (t.IsGenericType)
        {
            var definition = t.GetGenericTypeDefinition();
            if (definition == typeof(List<>)) return Kinds.List;
            if (definition == typeof(Nullable<>)) return Kinds.Nullable;
        }
        return IsRecord(t) ? Kinds.Record : Kinds.Unsupported;
    }

    static bool IsRecord(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || t.IsByRef || t.IsByRefLike || t.IsInterface || t.IsAbstract) return false;
        if (t.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t == typeof(object) || t == typeof(IntPtr) || t == typeof(UIntPtr)) return false;
        // Scene objects and assets are references, not values: the object serialiser stores those.
        if (typeof(EngineObject).IsAssignableFrom(t)) return false;
        // Library types (dates, dictionaries, streams ...) keep their state in private fields: not plain records.
        var ns = t.Namespace ?? "";
        if (t.Assembly == typeof(object).Assembly || ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)) return false;
        return t.IsValueType || t.IsClass;
    }

    /// <summary>A fresh instance of a record: its parameterless constructor when it has one, so field initialisers run.</summary>
    internal object CreateInstance()
    {
        if (Type.IsValueType) return Activator.CreateInstance(Type)!;
        var ctor = Type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return ctor != null ? ctor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(Type);
    }
}
