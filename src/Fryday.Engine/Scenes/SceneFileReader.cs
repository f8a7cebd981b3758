/*
 * Turns the YAML text of one file into plan objects. ReadScene, ReadTemplate and ReadBuildList
 * each make their own reader, call Load for the top mapping and walk its keys. ReadNode recurses
 * through children and collects components, whose keys ReadMembers looks up with
 * SceneFileMember.Find and passes to ReadValue or ReadBindings; ReadValue picks a plan by the
 * member's type and recurses for lists and plain objects. The first error throws an
 * AssetException, so a caller gets a whole plan or none; only ReadBinding catches one, to try the
 * next overload. Node, sprite and template paths are kept as text for the build to resolve.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Fryday.Engine.Audio;
using Fryday.Engine.Input;
using Fryday.Engine.Yaml;

namespace Fryday.Engine;

/// <summary>
/// Reads a scene, template or build-list file into its plan, checking every key and value against
/// the types it will set, so that errors carry the file and line and a build has nothing left to parse.
/// </summary>
internal sealed class SceneFileReader
{
    /// <summary>
    /// DeclaredOnly because ReadBinding walks the base types itself. That keeps the most derived
    /// methods first and also finds private methods of base classes, which a lookup on the derived
    /// type alone leaves out. Static methods are not matched.
    /// </summary>
    const BindingFlags MethodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    readonly string file;
    // Slots belong in templates only, one per file.
    readonly bool template;
    /// <summary>
    /// The key of the first slot met, null until then. ReadSlot refuses a second one and names this
    /// one's line, so the field must start null for each file, which is why a reader is not reused.
    /// </summary>
    YamlNode? slotAt;

    SceneFileReader(string file, bool template = false)
    {
        this.file = file;
        this.template = template;
    }

    // ---- files ----

    public static SceneFilePlan ReadScene(string file, string sceneName)
    {
        // The template flag stays false here, so ReadSlot refuses a slot at any depth of a scene.
        var r = new SceneFileReader(file);
        var top = r.Load();
        string? name = null;
        List<NodePlan>? roots = null;
        foreach (var (key, value) in top.Entries)
        {
            switch (key.Value)
            {
                case "scene":
                    name = r.Scalar(value, "the scene name");
                    // The comparison is case-sensitive: 'scene: Menu' in menu.yaml is an error.
                    if (name != sceneName)
                        throw r.Error(value, $"the scene is named '{name}' but its file is {sceneName}.yaml");
                    break;
                case "nodes":
                    roots = new List<NodePlan>();
                    // Roots are read with root true, which lets them carry 'layer'. ReadRoot is
                    // not needed, since a slot in a scene already fails in ReadSlot.
                    foreach (var item in r.Items(value, "nodes")) roots.Add(r.ReadNode(item, true));
                    break;
                default:
                    throw r.Error(key, $"unknown key '{key.Value}' (a scene file has 'scene' and 'nodes')");
            }
        }
        // Checked after the loop because the keys may come in either order. The name is required,
        // but a scene without 'nodes' is valid and gets an empty root list.
        if (name == null) throw r.Error(top, "missing 'scene: " + sceneName + "'");
        return new SceneFilePlan(file, name, roots ?? new List<NodePlan>(), false);
    }

    /// <summary>
    /// A template of one root ("node:"), or a group of roots ("nodes:") that a scene places among its own
    /// root nodes, such as a station's canvas with its HUD and the dialogs beside it.
    /// </summary>
    public static SceneFilePlan ReadTemplate(string file, string path)
    {
        var r = new SceneFileReader(file, true);
        var top = r.Load();
        List<NodePlan>? roots = null;
        foreach (var (key, value) in top.Entries)
        {
            // A non-null roots means a node key was already read, so a second key fails whatever
            // its name, and the message tells that case from an unknown first key.
            if (key.Value is not ("node" or "nodes") || roots != null)
                throw r.Error(key, roots != null ? "a template file has one 'node' or one 'nodes'" : $"unknown key '{key.Value}' (a template file has one 'node', or 'nodes' for several roots)");
            roots = new List<NodePlan>();
            // The roots of a group go through the same reader, so the limit of one slot holds for
            // the whole group and not for each root.
            if (key.Value == "node") roots.Add(r.ReadRoot(value));
            else foreach (var item in r.Items(value, "nodes")) roots.Add(r.ReadRoot(item));
            // An empty or null 'nodes' passes Items as an empty list and is caught here, so a
            // template plan has at least one root. A single root under 'nodes' is valid but does
            // not make a group, as IsGroup needs more than one.
            if (roots.Count == 0) throw r.Error(key, "'nodes' needs at least one node");
        }
        if (roots == null) throw r.Error(top, "missing 'node:' with the template's root node");
        return new SceneFilePlan(file, path, roots, true);
    }

    /// <summary>
    /// ReadNode accepts a slot anywhere in a template because it cannot tell where the result goes.
    /// At the top there is no parent whose children the slot could stand among, so it is refused
    /// here.
    /// </summary>
    NodePlan ReadRoot(YamlNode yaml)
    {
        var p = ReadNode(yaml, true);
        if (p.Slot) throw Error(yaml, "a slot goes among a node's children, not at the top of the file");
        return p;
    }

    /// <summary>The scene names of build.yaml, in build-index order.</summary>
    public static List<string> ReadBuildList(string file)
    {
        var r = new SceneFileReader(file);
        var top = r.Load();
        List<string>? names = null;
        foreach (var (key, value) in top.Entries)
        {
            if (key.Value != "scenes") throw r.Error(key, $"unknown key '{key.Value}' (the build list has 'scenes')");
            names = new List<string>();
            foreach (var item in r.Items(value, "scenes"))
            {
                var n = r.Scalar(item, "a scene name");
                // The place in the list is the build index, so a repeated name would give one
                // scene two indexes. Names that differ only by case count as different.
                if (names.Contains(n)) throw r.Error(item, $"scene '{n}' is listed twice");
                names.Add(n);
            }
        }
        // Only a missing key is an error; 'scenes:' with nothing after it gives an empty list.
        return names ?? throw r.Error(top, "missing 'scenes:' with the list of scene names");
    }

    YamlMapping Load()
    {
        string text;
        try { text = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(file, 0, ex is FileNotFoundException or DirectoryNotFoundException ? "file not found" : ex.Message, ex);
        }
        YamlNode? root;
        try { root = YamlParser.Parse(text); }
        catch (YamlSyntaxException ex)
        {
            throw new AssetException(file, ex.Line, $"malformed YAML: {ex.Message}", ex);
        }
        if (root == null) throw new AssetException(file, 0, "the file is empty");
        // A list or a bare value at the top parses as YAML but has no keys to walk, so it is
        // refused with its own line.
        return root as YamlMapping ?? throw Error(root, "expected a mapping at the top");
    }

    // ---- nodes ----

    /// <param name="root">A root of its file: only a root may say which screen layer it is on.</param>
    NodePlan ReadNode(YamlNode yaml, bool root)
    {
        // Reads one node and its subtree. The keys may come in any order, so rules that involve
        // two keys are checked after the loop.
        var map = yaml as YamlMapping ?? throw Error(yaml, "expected a node (a mapping with a 'name')");
        var p = new NodePlan { Line = LineOf(yaml) };
        // Only the first key decides this. '{slot: true, name: A}' goes to ReadSlot and fails on
        // its key count; '{name: A, slot: true}' stays here and fails in the switch.
        if (map.Entries.Count > 0 && map.Entries[0].Key.Value == "slot") return ReadSlot(map, p);
        // These keep the YAML nodes, not just the values, so that the checks after the loop can
        // report the line of the offending key. ownKey holds the first key that a template
        // instance may not have.
        YamlNode? nameNode = null, positionNode = null, setKey = null;
        YamlScalar? ownKey = null;
        // Components are added in the order of their keys, so "the first component" means the first written.
        foreach (var (key, value) in map.Entries)
        {
            switch (key.Value)
            {
                case "name": p.Name = Scalar(value, "a node name"); nameNode = value; break;
                case "tag": p.Tag = Scalar(value, "a tag"); break;
                case "active": p.Active = Bool(value); break;
                case "layer":
                    // Below a root it would do nothing: the root's layer places the whole subtree.
                    if (!root) throw Error(key, "'layer' is for root nodes: a child is drawn and hit with its root");
                    p.Layer = (ScreenLayer)Enum(value, typeof(ScreenLayer));
                    break;
                // The key is recorded even when the value is false, so a template instance refuses
                // 'canvas: false' as well. A canvas is also a UI node.
                case "canvas": ownKey ??= key; if (Bool(value)) { p.Canvas = true; p.Ui = true; } break;
                // An empty 'ui:' still makes this a UI node, with a plan that gives no keys. It
                // does not set ownKey, because an instance may lay its own rectangle keys over
                // those of its template.
                case "ui": p.Ui = true; p.Rect = ReadUi(value); break;
                case "position": positionNode = value; p.Position = Vector3Of(value, "position"); break;
                case "rotation": p.Rotation = Float(value); break;
                case "scale": p.Scale = ReadScale(value); break;
                case "image": ownKey ??= key; p.Components.Add(ReadComponent(typeof(Image), value, key, true)); break;
                case "text": ownKey ??= key; p.Components.Add(ReadComponent(typeof(Text), value, key, false)); break;
                case "button": ownKey ??= key; p.Components.Add(ReadComponent(typeof(Button), value, key, false)); break;
                case "audio": ownKey ??= key; p.Components.Add(ReadComponent(typeof(AudioSource), value, key, false)); break;
                case "blocker":
                    ownKey ??= key;
                    // 'blocker: false' adds no component.
                    if (Bool(value)) p.Components.Add(new ComponentPlan(typeof(RaycastBlocker), LineOf(key)));
                    break;
                case "behaviours":
                    ownKey ??= key;
                    foreach (var item in Items(value, "behaviours")) p.Components.Add(ReadBehaviour(item));
                    break;
                case "children":
                    // Children are read with root false, so 'layer' is refused on them; a slot
                    // among them is allowed in a template.
                    foreach (var item in Items(value, "children")) p.Children.Add(ReadNode(item, false));
                    break;
                case "template":
                    p.Template = Scalar(value, "a template path");
                    p.TemplateLine = LineOf(value);
                    if (p.Template.Length == 0) throw Error(value, "'template' needs a template path, like Prefabs/Hud");
                    break;
                case "set":
                    setKey = key;
                    // A 'set:' with nothing under it is accepted and adds no entries, but setKey
                    // is already recorded, so the node still needs 'template'.
                    if (!IsNull(value))
                        foreach (var (k, v) in Mapping(value, "set").Entries) p.Sets.Add(ReadSet(k, v));
                    break;
                case "slot":
                    throw Error(key, "a slot stands alone: no other keys beside 'slot'");
                default:
                    throw Error(key, $"unknown node key '{key.Value}'");
            }
        }
        if (p.Template != null)
        {
            // The instance's parts come from its template; only the node keys are the entry's own.
            if (ownKey != null)
                throw Error(ownKey, $"'{ownKey.Value}' cannot be given on a template instance: put it in the template, in 'set:', or on a child");
        }
        else
        {
            // Without a template there is no instance for the paths to point into, so the
            // overrides could not be applied to anything.
            if (setKey != null) throw Error(setKey, "'set' overrides members inside a template instance: it needs 'template'");
            if (nameNode == null) throw Error(yaml, "a node needs a 'name'");
        }
        // '#' divides a path from a type name in references and '/' belongs to path syntax, so a
        // name holding either could not be written in a path. An instance without 'name' skips
        // this check, since its empty name means the template root's name is kept.
        if (nameNode != null && (p.Name.Length == 0 || p.Name.Contains('/') || p.Name.Contains('#')))
            throw Error(nameNode, $"'{p.Name}' is not a node name (it must be non-empty, without '/' or '#')");
        // Drawn and clicked parts need a rectangle to live in.
        for (int i = 0; i < p.Components.Count; i++)
            if (p.Components[i].Type == typeof(Image) || p.Components[i].Type == typeof(Text) ||
                p.Components[i].Type == typeof(Button) || p.Components[i].Type == typeof(RaycastBlocker)) p.Ui = true;
        if (positionNode != null) p.PositionLine = LineOf(positionNode);
        // Must follow the loop above, which can turn Ui on for a node that has no 'ui' key: a node
        // with only 'text' and 'position' is refused here too.
        if (p.Ui && positionNode != null)
            throw Error(positionNode, $"'{(p.Name.Length > 0 ? p.Name : p.Template)}' is a UI node: give its place as ui.anchoredPosition, not position");
        // A size fixed by the file wins over the sprite's own. This waits until the end because
        // 'ui' may be written after 'image', when NativeSize has already been read as true.
        if (p.Canvas || p.Rect is { SizeGiven: true })
            foreach (var c in p.Components) c.NativeSize = false;
        return p;
    }

    /// <summary>
    /// "- slot: true" in a template: where an instance's own children go, so that a station's nodes are drawn
    /// under the template's HUD rather than over it. Without a slot they follow the template root's children.
    /// </summary>
    NodePlan ReadSlot(YamlMapping map, NodePlan p)
    {
        // The caller has made sure that there is a first entry and that its key is 'slot'.
        var (key, value) = map.Entries[0];
        if (!template) throw Error(key, "a slot belongs in a template file: it is where an instance's children go");
        if (map.Entries.Count > 1) throw Error(map, "a slot stands alone: no other keys beside 'slot'");
        // 'slot: false' is an error rather than being ignored, so a node that is read as a slot
        // really is one.
        if (!Bool(value)) throw Error(value, "write 'slot: true'");
        if (slotAt != null) throw Error(key, $"a template has at most one slot (the first is at line {LineOf(slotAt)})");
        slotAt = key;
        // Apart from its line, the plan carries only this flag.
        p.Slot = true;
        return p;
    }

    /// <summary>
    /// "path#Type: { members }" sets a component's members; a path without "#Type" sets the node's own
    /// 'ui' keys (laid over its rectangle) and 'active'. The path is relative to the instance's root (for a
    /// template of several roots it starts with one of their names); the members are checked now.
    /// </summary>
    SetPlan ReadSet(YamlScalar key, YamlNode value)
    {
        // Example: "Panel/Title#Text" has its hash at 11, giving the path "Panel/Title" and the
        // type name "Text". "#Text" gives an empty path, which means the instance's root.
        var text = key.Value;
        int hash = text.LastIndexOf('#');
        // Catches a hash with nothing after it, and an empty key as well: there LastIndexOf gives
        // -1, which equals Length - 1.
        if (hash == text.Length - 1)
            throw Error(key, $"'{text}' names no component: write \"path#Type\" (or \"#Type\" for the instance's root)");
        var path = hash < 0 ? text : text[..hash];
        if (path.StartsWith('/'))
            throw Error(key, $"'{text}': a 'set' path is relative to the instance's root, so it cannot start with '/'");
        if (hash < 0) return ReadNodeSet(key, text, value);
        var type = SceneFileTypes.Find(text[(hash + 1)..], out var why) ?? throw Error(key, why!);
        var members = new List<MemberPlan>();
        // With a null value the entry sets nothing, but its type name has still been checked.
        if (!IsNull(value)) ReadMembers(type, Mapping(value, text), members, null);
        return new SetPlan(text, path, type, members, LineOf(key));
    }

    /// <summary>
    /// Reads a 'set' entry without '#Type'. Its plan has a null Type and no members, which marks it
    /// as setting the node itself through Ui and Active; both stay null when not written, so the
    /// template's values hold.
    /// </summary>
    SetPlan ReadNodeSet(YamlScalar key, string path, YamlNode value)
    {
        var set = new SetPlan(path, path, null, new List<MemberPlan>(), LineOf(key));
        if (IsNull(value)) return set;
        foreach (var (k, v) in Mapping(value, path).Entries)
        {
            switch (k.Value)
            {
                case "ui": set.Ui = ReadUi(v); break;
                case "active": set.Active = Bool(v); break;
                default:
                    throw Error(k, $"'{path}' names no component, so it sets the node itself, which takes 'ui' and 'active', not '{k.Value}' (write \"{path}#Type\" for a component's members)");
            }
        }
        return set;
    }

    /// <summary>
    /// Keys that are not written stay null in the plan, which is how UiPlan.Merge knows to take
    /// them from the plan underneath. Filling in defaults here would overwrite a template's
    /// rectangle.
    /// </summary>
    UiPlan ReadUi(YamlNode yaml)
    {
        var ui = new UiPlan();
        if (IsNull(yaml)) return ui;
        foreach (var (key, value) in Mapping(yaml, "ui").Entries)
        {
            switch (key.Value)
            {
                case "anchoredPosition":
                    // The third number is the node's local z, not part of the anchored position:
                    // [10, 20, 5] gives (10, 20) and Z 5, while [10, 20] leaves Z null and the
                    // node's z untouched.
                    var v = Floats(value, 2, 3, "anchoredPosition");
                    ui.AnchoredPosition = new Vector2(v[0], v[1]);
                    if (v.Length == 3) ui.Z = v[2];
                    break;
                case "size": ui.Size = Vector2Of(value, "size"); break;
                case "sizeDelta": ui.SizeDelta = Vector2Of(value, "sizeDelta"); break;
                case "anchorMin": ui.AnchorMin = Vector2Of(value, "anchorMin"); break;
                case "anchorMax": ui.AnchorMax = Vector2Of(value, "anchorMax"); break;
                case "pivot": ui.Pivot = Vector2Of(value, "pivot"); break;
                case "stretch": ui.Stretch = Bool(value); break;
                default:
                    throw Error(key, $"unknown ui key '{key.Value}' (anchoredPosition, size, sizeDelta, anchorMin, anchorMax, pivot, stretch)");
            }
        }
        return ui;
    }

    /// <summary>
    /// A single number scales x and y only, so 2 gives (2, 2, 1). A list [2, 3] gives (2, 3, 1),
    /// and a third number sets z. An empty 'scale:' is a scalar and fails in Float.
    /// </summary>
    Vector3 ReadScale(YamlNode yaml)
    {
        if (yaml is YamlScalar)
        {
            var s = Float(yaml);
            return new Vector3(s, s, 1f);
        }
        var v = Floats(yaml, 2, 3, "scale");
        return new Vector3(v[0], v[1], v.Length == 3 ? v[2] : 1f);
    }

    /// <summary>
    /// The key is passed as the position, so an error about the component points at 'image' or
    /// 'text' itself. With a null value the component is still added and none of its members are
    /// set.
    /// </summary>
    ComponentPlan ReadComponent(Type type, YamlNode yaml, YamlNode at, bool image)
    {
        var cp = new ComponentPlan(type, LineOf(at));
        if (IsNull(yaml)) return cp;
        var map = Mapping(yaml, type.Name);
        if (image)
        {
            // nativeSize is no member of the image: the build sizes the rectangle once the sprite is set.
            foreach (var (key, value) in map.Entries)
                if (key.Value == "nativeSize") cp.NativeSize = Bool(value);
        }
        // ReadMembers must skip 'nativeSize', or it would look for a member of that name and
        // report an unknown field.
        ReadMembers(type, map, cp.Members, image ? "nativeSize" : null);
        return cp;
    }

    /// <summary>
    /// Accepts a bare type name, or a mapping whose one key is the type name and whose value holds
    /// the fields. More than one key is refused, as with fields written level with the type name
    /// instead of below it.
    /// </summary>
    ComponentPlan ReadBehaviour(YamlNode item)
    {
        YamlScalar nameNode;
        YamlNode? fields = null;
        if (item is YamlScalar s) nameNode = s;
        else if (item is YamlMapping m && m.Entries.Count == 1)
        {
            var (k, v) = m.Entries[0];
            nameNode = k;
            fields = v;
        }
        else throw Error(item, "a behaviour is written as 'TypeName: { fields }'");

        // The hint depends on the message from SceneFileTypes.Find starting with "unknown";
        // rewording it there drops the hint here.
        var type = SceneFileTypes.Find(nameNode.Value, out var why)
            ?? throw Error(nameNode, why + (why!.StartsWith("unknown") ? " (is its assembly registered with SceneLibrary.RegisterAssembly?)" : ""));
        var cp = new ComponentPlan(type, LineOf(nameNode));
        if (fields != null && !IsNull(fields)) ReadMembers(type, Mapping(fields, type.Name), cp.Members, null);
        return cp;
    }

    /// <summary>
    /// Shared by components, 'set' entries and plain objects. Plans are added in file order, which
    /// is the order they are applied in, save for Alpha. A null skip matches no key.
    /// </summary>
    void ReadMembers(Type type, YamlMapping map, List<MemberPlan> into, string? skip)
    {
        int alphaAt = -1;
        foreach (var (key, value) in map.Entries)
        {
            if (key.Value == skip) continue;
            var member = SceneFileMember.Find(type, key.Value, out var why) ?? throw Error(key, why!);
            // Event lists must be told apart here, because ReadValue refuses them.
            var plan = member.IsListener
                ? ReadBindings(member.ValueType, value)
                : ReadValue(value, member.ValueType, $"{type.Name}.{member.Name}");
            into.Add(new MemberPlan(member, plan, LineOf(key)));
            // Tests the declared name, so the key 'alpha' counts too, Find being case-insensitive.
            // The index is into the output list, which skipped keys do not enter.
            if (member.Name == "Alpha") alphaAt = into.Count - 1;
        }
        // The alpha is part of the colour: written before the colour, it would be lost.
        if (alphaAt >= 0 && alphaAt != into.Count - 1)
        {
            // Moves Alpha to the end and keeps the order of the rest: Alpha, Color, Size becomes
            // Color, Size, Alpha.
            var a = into[alphaAt];
            into.RemoveAt(alphaAt);
            into.Add(a);
        }
    }

    // ---- values ----

    ValuePlan ReadValue(YamlNode yaml, Type type, string what)
    {
        // Chooses a plan by the member's type and fails when the type has no written form. The
        // order of the tests matters: specific types come before the general object case at the
        // end, which would accept some of them. The text in what names the member in error
        // messages.
        int line = LineOf(yaml);
        var under = Nullable.GetUnderlyingType(type);
        // Only plain scalars count as null. For a string member, an unquoted null or an empty
        // value sets null, while "null" in quotes sets that text.
        if (IsNull(yaml))
        {
            if (type.IsValueType && under == null) throw Error(yaml, $"{what} is a {type.Name} and cannot be null");
            return new ConstPlan(null, line);
        }
        // A nullable type is read as the type inside it: float? takes 1.5 just as float does, and
        // differs only in accepting null above.
        var t = under ?? type;

        if (t == typeof(string)) return new ConstPlan(Scalar(yaml, what), line);
        if (t == typeof(bool)) return new ConstPlan(Bool(yaml), line);
        if (t == typeof(float)) return new ConstPlan(Float(yaml), line);
        if (t == typeof(double)) return new ConstPlan(Double(yaml), line);
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint))
            return new ConstPlan(Integer(yaml, t), line);
        if (t.IsEnum) return new ConstPlan(Enum(yaml, t), line);
        if (t == typeof(Vector2)) return new ConstPlan(Vector2Of(yaml, what), line);
        if (t == typeof(Vector3)) return new ConstPlan(Vector3Of(yaml, what), line);
        if (t == typeof(Color)) return new ConstPlan(ColorOf(yaml), line);
        // For resources only the kind and path are recorded, so a wrong path is not noticed while
        // reading.
        if (t == typeof(Sprite)) return new ResourcePlan(ResourceKind.Sprite, Scalar(yaml, "a sprite path"), line);
        if (t == typeof(AudioClip)) return new ResourcePlan(ResourceKind.Clip, Scalar(yaml, "an audio clip path"), line);
        if (t == typeof(NodeTemplate)) return new ResourcePlan(ResourceKind.Template, Scalar(yaml, "a template path"), line);
        if (t == typeof(Node))
        {
            var path = Scalar(yaml, "a node path");
            if (path.Contains('#')) throw Error(yaml, $"{what} is a Node: write its path without '#Type'");
            return new NodeRefPlan(path, line);
        }
        // Must come before the object case: a component member refers to a component in the tree,
        // and a component class with a parameterless constructor would otherwise be read as a new
        // object.
        if (typeof(Component).IsAssignableFrom(t)) return ReadComponentRef(yaml, t);
        if (t.IsArray && t.GetArrayRank() == 1) return ReadList(yaml, t.GetElementType()!, true, what);
        if (ListElement(t) is { } element) return ReadList(yaml, element, false, what);
        // Reached when an event list is a list element or a binding's argument; one that is a
        // member goes to ReadBindings instead.
        if (t == typeof(ListenerList) || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(ListenerList<>))
            throw Error(yaml, $"{what}: an event list can only be a member of its own");
        // A plain object is any struct, or a concrete class with a public parameterless
        // constructor, since the build has to create it before setting its members. object itself
        // is left out because it does not tell which type to make.
        if ((t.IsClass || t.IsValueType) && !t.IsAbstract && !typeof(Delegate).IsAssignableFrom(t) &&
            (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null) && t != typeof(object))
        {
            var members = new List<MemberPlan>();
            ReadMembers(t, Mapping(yaml, t.Name), members, null);
            return new ObjectPlan(t, members, line);
        }
        throw Error(yaml, $"{what}: a {t.Name} cannot be set from a scene file");
    }

    /// <summary>The element type when <paramref name="t"/> is a List or an interface a List stands for.</summary>
    static Type? ListElement(Type t)
    {
        if (!t.IsGenericType || t.GetGenericArguments().Length != 1) return null;
        var def = t.GetGenericTypeDefinition();
        var e = t.GetGenericArguments()[0];
        if (def == typeof(List<>)) return e;
        // Example: IReadOnlyList<int> can hold a List<int>, so the element is int. ISet<int>
        // cannot, so the result is null and ReadValue goes on to its later cases.
        return t.IsInterface && t.IsAssignableFrom(typeof(List<>).MakeGenericType(e)) ? e : null;
    }

    ValuePlan ReadList(YamlNode yaml, Type element, bool array, string what)
    {
        var seq = yaml as YamlSequence ?? throw Error(yaml, $"{what} is a list: write [a, b, ...]");
        var items = new ValuePlan[seq.Items.Count];
        // The index is added to the name, so a bad third entry is reported as 'Type.Member[2]'.
        // Elements go back through ReadValue, which allows nested lists and objects. A null in
        // place of the whole list never gets here: ReadValue has already made it a null constant.
        for (int i = 0; i < items.Length; i++) items[i] = ReadValue(seq.Items[i], element, $"{what}[{i}]");
        return new ListPlan(element, array, items, LineOf(yaml));
    }

    /// <summary>
    /// The type after '#' is optional: without it pick stays null and the member's own type is
    /// passed along to say what is wanted.
    /// </summary>
    ValuePlan ReadComponentRef(YamlNode yaml, Type memberType)
    {
        var text = Scalar(yaml, "a component reference (path#Type)");
        int hash = text.LastIndexOf('#');
        Type? pick = null;
        if (hash >= 0)
        {
            var name = text[(hash + 1)..];
            pick = SceneFileTypes.Find(name, out var why) ?? throw Error(yaml, why!);
            // Passes when either type derives from the other. A base type of the member's type is
            // allowed because the component found may still be of the narrower type; only
            // unrelated types are certain to be wrong.
            if (!memberType.IsAssignableFrom(pick) && !pick.IsAssignableFrom(memberType))
                throw Error(yaml, $"a {pick.Name} is not a {memberType.Name}");
            text = text[..hash];
        }
        return new ComponentRefPlan(text, pick, memberType, LineOf(yaml));
    }

    /// <summary>
    /// For a ListenerList&lt;float&gt; the event argument is float; for a plain ListenerList it is
    /// null, meaning that listeners get no value.
    /// </summary>
    BindingsPlan ReadBindings(Type listType, YamlNode yaml)
    {
        var eventArg = listType == typeof(ListenerList) ? null : listType.GetGenericArguments()[0];
        // An empty event list adds no bindings; it does not clear those already on the instance.
        if (IsNull(yaml)) return new BindingsPlan(listType, Array.Empty<BindingPlan>(), LineOf(yaml));
        var seq = yaml as YamlSequence ?? throw Error(yaml, "an event list is a list of bindings: [target#Type.Method, ...]");
        var items = new BindingPlan[seq.Items.Count];
        for (int i = 0; i < items.Length; i++) items[i] = ReadBinding(seq.Items[i], eventArg);
        return new BindingsPlan(listType, items, LineOf(yaml));
    }

    /// <summary>
    /// A binding is either the bare text target#Type.Method, or a mapping with 'call' and an
    /// optional fixed 'arg'. The method is chosen now, so a wrong name or argument fails at load
    /// and not when the event fires.
    /// </summary>
    BindingPlan ReadBinding(YamlNode yaml, Type? eventArg)
    {
        YamlNode callNode = yaml;
        YamlNode? argNode = null;
        if (yaml is YamlMapping map)
        {
            YamlNode? call = null;
            foreach (var (key, value) in map.Entries)
            {
                if (key.Value == "call") call = value;
                else if (key.Value == "arg") argNode = value;
                else throw Error(key, $"unknown binding key '{key.Value}' (a binding has 'call' and 'arg')");
            }
            callNode = call ?? throw Error(yaml, "a binding needs 'call: target#Type.Method'");
        }
        var text = Scalar(callNode, "a binding (target#Type.Method)");
        int hash = text.LastIndexOf('#');
        // The search for the dot starts at the hash, so dots in the node path do no harm:
        // "Menu.Main#Panel.Show" gives target "Menu.Main", type "Panel" and method "Show".
        int dot = hash < 0 ? -1 : text.IndexOf('.', hash);
        if (hash < 0 || dot < 0 || dot == text.Length - 1)
            throw Error(callNode, $"'{text}' is no binding: write target#Type.Method");
        var typeName = text[(hash + 1)..dot];
        var methodName = text[(dot + 1)..];
        var type = SceneFileTypes.Find(typeName, out var why) ?? throw Error(callNode, why!);

        // Candidates run from the type itself up to its bases, and the choices below take the
        // first that fits, so an override comes before the base method it replaces. Methods of
        // object and generic methods cannot be bound.
        var candidates = new List<MethodInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(MethodFlags))
                if (m.Name == methodName && !m.IsGenericMethod) candidates.Add(m);
        if (candidates.Count == 0) throw Error(callNode, $"{type.Name} has no method '{methodName}'");

        MethodInfo? chosen = null;
        ValuePlan? arg = null;
        if (argNode != null)
        {
            // The first one-parameter overload that the argument converts to.
            AssetException? last = null;
            foreach (var m in candidates)
            {
                if (m.GetParameters().Length != 1) continue;
                // Reading the argument is itself the test of fit. With overloads for int and
                // string, the argument 'abc' fails on int and is then taken as a string. If
                // nothing fits, the last failure is thrown, as it tells more than a general
                // message.
                try
                {
                    arg = ReadValue(argNode, m.GetParameters()[0].ParameterType, $"the argument of {type.Name}.{methodName}");
                    chosen = m;
                    break;
                }
                catch (AssetException ex) { last = ex; }
            }
            if (chosen == null) throw last ?? Error(callNode, $"{type.Name}.{methodName} takes no single argument");
        }
        else
        {
            // Without an argument, a parameterless method is preferred over one that would receive
            // the event's value.
            foreach (var m in candidates)
                if (m.GetParameters().Length == 0) { chosen = m; break; }
            if (chosen == null && eventArg != null)
                foreach (var m in candidates)
                {
                    if (m.GetParameters().Length != 1) continue;
                    var p = m.GetParameters()[0].ParameterType;
                    // A value type must match exactly, so an int event does not bind to a float or
                    // object parameter. A reference type may also go to a parameter of a base type
                    // or interface.
                    if (p == eventArg || !eventArg.IsValueType && p.IsAssignableFrom(eventArg)) { chosen = m; break; }
                }
            if (chosen == null)
                throw Error(callNode, $"{type.Name}.{methodName} needs an argument: write {{ call: {text}, arg: value }}");
        }
        // Tested on the chosen overload only, after the choice, so the return type plays no part
        // in picking one.
        if (chosen.ReturnType != typeof(void)) throw Error(callNode, $"{type.Name}.{methodName} must return void to be bound");
        return new BindingPlan(text[..hash], type, chosen, arg, eventArg, LineOf(callNode));
    }

    // ---- scalars ----

    static bool IsNull(YamlNode n) =>
        n is YamlScalar { Style: YamlScalarStyle.Plain, Value: "" or "~" or "null" or "Null" or "NULL" };

    /// <summary>
    /// Gives the text of plain and quoted scalars alike; other checks such as IsNull look at the
    /// style themselves.
    /// </summary>
    string Scalar(YamlNode n, string what) =>
        n is YamlScalar s ? s.Value : throw Error(n, $"expected {what}, not a {(n is YamlSequence ? "list" : "mapping")}");

    bool Bool(YamlNode n) => Scalar(n, "true or false").ToLowerInvariant() switch
    {
        "true" => true,
        "false" => false,
        var v => throw Error(n, $"'{v}' is not true or false"),
    };

    /// <summary>
    /// The invariant culture makes 1.5 read the same on every machine, and 1,5 is refused. The
    /// finite test turns away NaN, Infinity and values too large for a float, such as 1e39, which
    /// parse to infinity.
    /// </summary>
    float Float(YamlNode n) =>
        float.TryParse(Scalar(n, "a number"), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)
            ? f : throw Error(n, $"'{Scalar(n, "a number")}' is not a number");

    double Double(YamlNode n) =>
        double.TryParse(Scalar(n, "a number"), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
            ? d : throw Error(n, $"'{Scalar(n, "a number")}' is not a number");

    /// <summary>
    /// Parses as long first, then narrows with a range check, so 300 for a byte or -1 for a uint is
    /// reported and does not wrap. The result is boxed as exactly the type asked for. A fraction
    /// such as 1.0 is not accepted.
    /// </summary>
    object Integer(YamlNode n, Type t)
    {
        var s = Scalar(n, "a whole number");
        if (!long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw Error(n, $"'{s}' is not a whole number");
        try { return Convert.ChangeType(v, t, CultureInfo.InvariantCulture); }
        catch (OverflowException) { throw Error(n, $"{s} is out of range for a {t.Name}"); }
    }

    /// <summary>
    /// Matches one declared name, ignoring case. Numbers and comma-separated flags, which
    /// Enum.Parse would take, are refused. System.Enum is written in full because this method hides
    /// the short name.
    /// </summary>
    object Enum(YamlNode n, Type t)
    {
        var s = Scalar(n, $"a {t.Name} name");
        foreach (var name in System.Enum.GetNames(t))
            if (string.Equals(name, s, StringComparison.OrdinalIgnoreCase)) return System.Enum.Parse(t, name);
        throw Error(n, $"'{s}' is not a {t.Name} (one of {string.Join(", ", System.Enum.GetNames(t))})");
    }

    /// <summary>
    /// Checks the count before any number, so callers can index up to min without a test and look
    /// at Length only for the optional last value.
    /// </summary>
    float[] Floats(YamlNode n, int min, int max, string what)
    {
        var shape = min == max ? $"{min}" : $"{min} or {max}";
        if (n is not YamlSequence seq || seq.Items.Count < min || seq.Items.Count > max)
            throw Error(n, $"{what} needs a list of {shape} numbers, like [{(min == 2 ? "x, y" : "x, y, z")}]");
        var v = new float[seq.Items.Count];
        for (int i = 0; i < v.Length; i++) v[i] = Float(seq.Items[i]);
        return v;
    }

    Vector2 Vector2Of(YamlNode n, string what)
    {
        var v = Floats(n, 2, 2, what);
        return new Vector2(v[0], v[1]);
    }

    /// <summary>A Vector3 from [x, y, z], or [x, y] with z 0.</summary>
    Vector3 Vector3Of(YamlNode n, string what)
    {
        var v = Floats(n, 2, 3, what);
        return new Vector3(v[0], v[1], v.Length == 3 ? v[2] : 0f);
    }

    /// <summary>
    /// A list takes three or four numbers, with alpha 1 when the fourth is missing. The text form
    /// must be quoted in the file, since an unquoted # after a space starts a YAML comment and
    /// leaves the value empty.
    /// </summary>
    Color ColorOf(YamlNode n)
    {
        if (n is YamlSequence)
        {
            var v = Floats(n, 3, 4, "a colour");
            return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        var s = Scalar(n, "a colour");
        // Length 7 is '#' with six digits and 9 is '#' with eight. Color.Parse is called only on
        // text of that form, so other input gets an error with its line here.
        if (s.Length is 7 or 9 && s[0] == '#' && IsHex(s.AsSpan(1))) return Color.Parse(s);
        throw Error(n, $"'{s}' is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a])");
    }

    static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s) if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    // ---- structure ----

    YamlMapping Mapping(YamlNode n, string what) =>
        n as YamlMapping ?? throw Error(n, $"{what} takes a mapping of keys, like {{ key: value }}");

    /// <summary>
    /// Null counts as an empty list, so a key such as 'children:' may stand with nothing under it.
    /// A single value or a mapping is not taken as a list of one.
    /// </summary>
    IReadOnlyList<YamlNode> Items(YamlNode n, string what)
    {
        if (IsNull(n)) return Array.Empty<YamlNode>();
        return n is YamlSequence seq ? seq.Items : throw Error(n, $"'{what}' takes a list");
    }

    static int LineOf(YamlNode n) => n.Line;

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write 'throw Error(...)' inside
    /// ?? and switch expressions and the compiler sees that the path ends there.
    /// </summary>
    AssetException Error(YamlNode at, string message) => new(file, LineOf(at), message);
}
