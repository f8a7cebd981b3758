using System.Reflection;

namespace Fryday.Engine;

/// <summary>A field or property a scene file may set, found once per type and key.</summary>
internal sealed class SceneFileMember
{
    readonly FieldInfo? field;
    readonly PropertyInfo? property;

    SceneFileMember(Type owner, FieldInfo? f, PropertyInfo? p)
    {
        field = f;
        property = p;
        Owner = owner;
        Name = f?.Name ?? p!.Name;
        ValueType = f?.FieldType ?? p!.PropertyType;
        CanSet = f != null ? !f.IsInitOnly : p!.SetMethod is { IsPublic: true };
        IsListener = ValueType == typeof(ListenerList) ||
                     ValueType.IsGenericType && ValueType.GetGenericTypeDefinition() == typeof(ListenerList<>);
    }

    public Type Owner { get; }
    public string Name { get; }
    public Type ValueType { get; }
    public bool CanSet { get; }
    /// <summary>An event list: scene bindings add to the instance the owner made.</summary>
    public bool IsListener { get; }

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    // Locked, not concurrent: scene loading would otherwise load the concurrent collections at start-up.
    static readonly Dictionary<Type, Table> Tables = new();

    static Table TableOf(Type type)
    {
        lock (Tables)
        {
            if (!Tables.TryGetValue(type, out var table)) Tables[type] = table = new Table(type);
            return table;
        }
    }

    /// <summary>The member a key names (case-insensitive, an exact match first); null with a reason if none.</summary>
    public static SceneFileMember? Find(Type type, string key, out string? error)
    {
        var table = TableOf(type);
        error = null;
        if (table.Exact.TryGetValue(key, out var m)) return m;
        if (table.Folded.TryGetValue(key, out m))
        {
            if (m == null) error = $"'{key}' matches more than one member of {type.Name} by case";
            return m;
        }
        error = $"{type.Name} has no field '{key}'";
        return null;
    }

    /// <summary>Every member a scene file may set on <paramref name="type"/>, fields first, in declaration order.</summary>
    public static IEnumerable<SceneFileMember> All(Type type) => TableOf(type).Ordered;

    sealed class Table
    {
        public readonly List<SceneFileMember> Ordered = new();
        public readonly Dictionary<string, SceneFileMember> Exact = new(StringComparer.Ordinal);
        public readonly Dictionary<string, SceneFileMember?> Folded = new(StringComparer.OrdinalIgnoreCase);

        public Table(Type t)
        {
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
            // Read-only members stay out (a key naming one is unknown), but for event lists, which are added to.
            foreach (var f in t.GetFields(flags))
                if (!f.IsLiteral) Add(new SceneFileMember(t, f, null));
            foreach (var p in t.GetProperties(flags))
                if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true }) Add(new SceneFileMember(t, null, p));
        }

        void Add(SceneFileMember m)
        {
            if (!m.CanSet && !m.IsListener) return;
            // A property hiding a base one shows up twice; the most derived comes first.
            if (Exact.ContainsKey(m.Name)) return;
            Exact[m.Name] = m;
            Ordered.Add(m);
            Folded[m.Name] = Folded.ContainsKey(m.Name) ? null : m;
        }
    }
}
