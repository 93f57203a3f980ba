/*
 * Turns YAML controller and clip files into AnimationControllerAsset and AnimationClip objects for
 * the resource store. A controller is read in dependency order whatever the order of its keys:
 * parameters first, then each layer's states, then its default state and transitions, since the
 * later parts store indexes into the earlier lists. A state's motion name goes to MotionLibrary,
 * and its behaviours are created by reflection. Clips are read curve by curve, each key becoming a
 * Vector4 whose used components depend on the curve's dimension. Bad input stops the load with a
 * ContentException placed at the offending node, so a half-read asset is never returned.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace DuskHouse.Engine;

/// <summary>
/// Reads controller and clip files. Faults name the file, line and column, and what was expected.
/// </summary>
public static class AnimationAssetLoader
{
    /// <summary>
    /// Behaviour classes already found, keyed by the name exactly as a file spells it, so the short
    /// and the full name of one class are separate entries. FindBehaviourType touches it only while
    /// holding a lock on it.
    /// </summary>
    static readonly Dictionary<string, Type?> behaviourTypes = new(StringComparer.Ordinal);

    /// <summary>Makes the resource store load controllers and clips from content/Resources.</summary>
    public static void Register(EngineHost host)
    {
        // The lambda captures the host, so files are resolved through that host's resources and
        // content when an asset is asked for, not when this is registered.
        host.Resources.RegisterProvider<AnimationControllerAsset>(path => LoadFile(host, path, ParseController));
        host.Resources.RegisterProvider<AnimationClip>(path => LoadFile(host, path, ParseClip));
    }

    /// <summary>
    /// Shared by both providers. A path that resolves to no .yaml file gives null, while a file
    /// that exists but is malformed throws. The described name, not the raw file path, is passed to
    /// the parser and so ends up in its faults. AssetName is set last and holds the path that was
    /// requested.
    /// </summary>
    static T? LoadFile<T>(EngineHost host, string path, Func<YamlNode, string, ResourceStore?, T> parse) where T : class, INamedAsset
    {
        var resources = host.Resources;
        var file = resources.ResolveFile(path, ".yaml");
        if (file == null)
            return null;
        var display = host.Content.Describe(file);
        var asset = parse(SceneBuilder.ReadFile(file, display), display, resources);
        asset.AssetName = path;
        return asset;
    }

    /// <summary>
    /// Parses from text instead of a resource file: the file argument only labels faults, and
    /// AssetName is not set here as LoadFile does.
    /// </summary>
    public static AnimationControllerAsset ParseController(string yaml, string file, ResourceStore? resources) =>
        ParseController(SceneBuilder.ReadText(yaml, file), file, resources);

    public static AnimationClip ParseClip(string yaml, string file) => ParseClip(SceneBuilder.ReadText(yaml, file), file, null);

    // ---- controllers ----

    public static AnimationControllerAsset ParseController(YamlNode root, string file, ResourceStore? resources)
    {
        var asset = new AnimationControllerAsset();
        var map = Map(root, file, "a controller file is a mapping with parameters and layers");
        // Held back until the whole mapping has been walked, because states and conditions look
        // parameters up by name. A file may therefore write layers above parameters.
        YamlNode? layers = null;
        foreach (var (k, v) in map.Children)
        {
            switch (Key(k))
            {
                case "parameters": ReadParameters(asset, v, file); break;
                case "layers": layers = v; break;
                case "style": new ContentBinder(file, null, resources).Bind(asset.Style, Map(v, file, "style is a mapping of carriage values")); break;
                case "description": break;
                default: throw Error(file, k, $"unknown controller key '{Key(k)}' (expected parameters, layers, style)");
            }
        }
        // Covers a missing key, a value that is not a list, and an empty list. With the key
        // missing there is no node to point at, so the fault is placed at the root.
        if (layers is not YamlSequenceNode layerList || layerList.Children.Count == 0)
            throw Error(file, layers ?? root, "a controller needs 'layers': a list with at least one layer");
        foreach (var layerNode in layerList.Children)
            asset.Layers.Add(ReadLayer(asset, layerNode, file, resources));
        return asset;
    }

    /// <summary>
    /// Appends parameters in file order. States and conditions keep the position in this list
    /// instead of the name, so reordering or removing entries after the layers are read would make
    /// them point at the wrong parameter.
    /// </summary>
    static void ReadParameters(AnimationControllerAsset asset, YamlNode node, string file)
    {
        var map = Map(node, file, "parameters map names to a type (Float, Int, Bool, Trigger) or { type, default }");
        foreach (var (k, v) in map.Children)
        {
            var name = Key(k);
            // Two spellings are accepted: "Speed: Float" uses the value itself as the type, and
            // "Speed: { type: Float, default: 1.5 }" takes both from the inner mapping.
            YamlNode typeNode = v;
            YamlNode? defaultNode = null;
            if (v is YamlMappingNode pm)
            {
                typeNode = Get(pm, "type") ?? throw Error(file, v, $"parameter '{name}' needs a type");
                defaultNode = Get(pm, "default");
            }
            if (!Enum.TryParse<AnimationParameterType>(Scalar(typeNode), ignoreCase: true, out var type))
                throw Error(file, typeNode, $"parameter '{name}': '{Scalar(typeNode)}' is not Float, Int, Bool or Trigger");
            if (asset.FindParameter(name) >= 0)
                throw Error(file, k, $"parameter '{name}' is declared twice");
            var p = new AnimationControllerAsset.Parameter(name, type);
            if (defaultNode != null)
            {
                switch (type)
                {
                    case AnimationParameterType.Float: p.DefaultFloat = Number(defaultNode, file); break;
                    // The cast drops the fraction, so a default of 2.7 becomes 2.
                    case AnimationParameterType.Int: p.DefaultInt = (int)Number(defaultNode, file); break;
                    // Bool and Trigger both land here and share DefaultBool.
                    default: p.DefaultBool = Bool(defaultNode, file); break;
                }
            }
            asset.Parameters.Add(p);
        }
    }

    /// <summary>
    /// Expects the asset's parameters to be complete. The layer's states are all added before the
    /// default and the transitions are resolved, so those may name any state in the layer,
    /// including one written further down.
    /// </summary>
    static AnimationControllerAsset.Layer ReadLayer(AnimationControllerAsset asset, YamlNode node, string file, ResourceStore? resources)
    {
        var map = Map(node, file, "a layer is a mapping with a name, states and transitions");
        var layer = new AnimationControllerAsset.Layer();
        YamlNode? states = null, transitions = null, defaultState = null;
        foreach (var (k, v) in map.Children)
        {
            switch (Key(k))
            {
                case "name": layer.Name = Scalar(v); break;
                // Out-of-range weights are pulled in, not rejected: 1.5 becomes 1 and -0.2 becomes
                // 0.
                case "weight": layer.Weight = Math.Clamp(Number(v, file), 0f, 1f); break;
                case "default": defaultState = v; break;
                case "states": states = v; break;
                case "transitions": transitions = v; break;
                case "mask": layer.Mask = ReadMask(v, file); break;
                default: throw Error(file, k, $"unknown layer key '{Key(k)}' (expected name, weight, default, mask, states, transitions)");
            }
        }
        var stateMap = states as YamlMappingNode;
        if (stateMap == null || stateMap.Children.Count == 0)
            throw Error(file, states ?? node, $"layer '{layer.Name}' needs 'states': a mapping of state names to their motion");
        foreach (var (k, v) in stateMap.Children)
        {
            var name = Key(k);
            // States are looked up by the hash of their name, so two different names with equal
            // hashes would also be refused here; otherwise the second could never be reached.
            if (layer.FindState(AnimationController.StringToHash(name)) >= 0)
                throw Error(file, k, $"state '{name}' appears twice in layer '{layer.Name}'");
            layer.States.Add(ReadState(asset, name, v, file, resources));
        }
        if (defaultState != null)
        {
            // Without a 'default' key this is skipped and the layer keeps the value it was
            // constructed with.
            layer.DefaultState = layer.FindState(AnimationController.StringToHash(Scalar(defaultState)));
            if (layer.DefaultState < 0)
                throw Error(file, defaultState, $"layer '{layer.Name}' has no state '{Scalar(defaultState)}' to start in");
        }
        if (transitions != null)
        {
            if (transitions is not YamlSequenceNode list)
                throw Error(file, transitions, "transitions are a list of { from, to, when, exitTime, duration }");
            // File order is kept within each list that ReadTransition appends to.
            foreach (var t in list.Children)
                ReadTransition(asset, layer, t, file);
        }
        return layer;
    }

    /// <summary>
    /// Bone names ignore case. An empty list gives an empty array, which is distinct from leaving
    /// the key out, where Mask is not assigned at all.
    /// </summary>
    static HumanBone[] ReadMask(YamlNode node, string file)
    {
        if (node is not YamlSequenceNode seq)
            throw Error(file, node, "a layer mask is a list of bone names");
        var bones = new HumanBone[seq.Children.Count];
        for (int i = 0; i < bones.Length; i++)
            if (!Enum.TryParse(Scalar(seq.Children[i]), ignoreCase: true, out bones[i]))
                throw Error(file, seq.Children[i], $"'{Scalar(seq.Children[i])}' is not a bone ({string.Join(", ", Enum.GetNames<HumanBone>())})");
        return bones;
    }

    /// <summary>
    /// Accepts three forms: a bare motion name, a mapping with settings, or null, which makes a
    /// state with no motion. A list is refused.
    /// </summary>
    static AnimationControllerAsset.State ReadState(AnimationControllerAsset asset, string name, YamlNode node, string file, ResourceStore? resources)
    {
        var state = new AnimationControllerAsset.State(name);
        bool? loop = null;
        if (node is YamlScalarNode && !ContentBinder.IsNull(node))
        {
            state.Motion = ResolveMotion(node, file, resources);
        }
        else if (node is YamlMappingNode map)
        {
            foreach (var (k, v) in map.Children)
            {
                switch (Key(k))
                {
                    case "motion": state.Motion = ContentBinder.IsNull(v) ? null : ResolveMotion(v, file, resources); break;
                    case "speed": state.Speed = Number(v, file); break;
                    case "speedParameter":
                        // Stored as an index into asset.Parameters. The negative check must come
                        // first, since the type check uses the index to read the list.
                        state.SpeedParameter = asset.FindParameter(Scalar(v));
                        if (state.SpeedParameter < 0 || asset.Parameters[state.SpeedParameter].Type != AnimationParameterType.Float)
                            throw Error(file, v, $"state '{name}': speedParameter '{Scalar(v)}' is not a declared Float parameter");
                        break;
                    case "loop": loop = Bool(v, file); break;
                    case "behaviours":
                        if (v is not YamlSequenceNode seq)
                            throw Error(file, v, "behaviours are a list of type names or { type, fields... }");
                        foreach (var b in seq.Children)
                            state.Behaviours.Add(ReadBehaviour(b, file, resources));
                        break;
                    default: throw Error(file, k, $"unknown state key '{Key(k)}' (expected motion, speed, speedParameter, loop, behaviours)");
                }
            }
        }
        else if (!ContentBinder.IsNull(node))
        {
            throw Error(file, node, $"state '{name}' is a motion name or a mapping");
        }
        // An explicit 'loop' wins, then whether the motion is a cycle, and a state without a
        // motion loops. It is worked out after the mapping has been walked so that 'loop' and
        // 'motion' can come in either order.
        state.Loop = loop ?? state.Motion?.IsCycle ?? true;
        return state;
    }

    /// <summary>
    /// Finds a motion by name or throws; null never comes back. The fault for an unknown name is
    /// thrown inside the try but carries this controller's file, so the filter lets it pass
    /// unchanged. A ContentException from another file, such as a clip that fails to parse, is
    /// wrapped with the controller's position and kept as the inner exception.
    /// </summary>
    static IMotion ResolveMotion(YamlNode node, string file, ResourceStore? resources)
    {
        var name = Scalar(node);
        try
        {
            return MotionLibrary.Find(name, resources)
                ?? throw Error(file, node, $"no motion named '{name}' (a clip under Resources, or one of {MotionLibrary.ProceduralNames})");
        }
        catch (ContentException e) when (e.File != file)
        {
            // a broken clip: say which controller line asked for it too
            throw Error(file, node, $"motion '{name}': {e.Message}", e);
        }
    }

    /// <summary>
    /// Creates a new instance for each entry, so two states that list the same class do not share
    /// one. A bare name gives an instance with its own defaults; a mapping also binds its remaining
    /// keys to the instance.
    /// </summary>
    static StateBehaviour ReadBehaviour(YamlNode node, string file, ResourceStore? resources)
    {
        YamlNode typeNode = node;
        YamlMappingNode? fields = null;
        if (node is YamlMappingNode map)
        {
            typeNode = Get(map, "type") ?? throw Error(file, node, "a behaviour entry needs 'type'");
            fields = map;
        }
        var typeName = Scalar(typeNode);
        var type = FindBehaviourType(typeName) ?? throw Error(file, typeNode, $"no state behaviour class '{typeName}' (a class deriving from StateBehaviour)");
        StateBehaviour instance;
        try
        {
            // nonPublic lets a behaviour keep its parameterless constructor private. A class
            // without one raises MissingMethodException, handled below.
            instance = (StateBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException)
        {
            // An exception thrown by the behaviour's own constructor arrives wrapped in
            // TargetInvocationException, so the inner message is the useful one.
            throw Error(file, typeNode, $"state behaviour '{typeName}' could not be created: {e.InnerException?.Message ?? e.Message}", e);
        }
        // 'type' chose the class and is not one of its fields, so the binder is told to pass over
        // it.
        if (fields != null)
            new ContentBinder(file, null, resources).Bind(instance, fields, skipKeys: ["type"]);
        return instance;
    }

    /// <summary>
    /// Searches the loaded assemblies for a concrete StateBehaviour and returns the first match, or
    /// null. When two classes share a short name, assembly and type order decide, so the full name
    /// is the way to tell them apart.
    /// </summary>
    static Type? FindBehaviourType(string name)
    {
        lock (behaviourTypes)
        {
            // A remembered null does not count as an answer: the search runs again, so a class
            // from an assembly loaded later can still be found.
            if (behaviourTypes.TryGetValue(name, out var known) && known != null)
                return known;
            Type? found = null;
            foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (assembly.IsDynamic)
                    continue;
                Type?[] types;
                // When some types of an assembly cannot be loaded, the exception still carries the
                // ones that could, with null in place of the others. That is why the loop below
                // tests for null.
                try { types = assembly.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types; }
                foreach (var t in types)
                {
                    if (t == null || t.IsAbstract || !typeof(StateBehaviour).IsAssignableFrom(t))
                        continue;
                    // Reflection writes a nested class as Outer+Inner; the last comparison lets a
                    // file write Outer.Inner, with the namespace in front if there is one.
                    if (t.Name == name || t.FullName == name || t.FullName?.Replace('+', '.') == name)
                    {
                        found = t;
                        break;
                    }
                }
                if (found != null)
                    break;
            }
            behaviourTypes[name] = found;
            return found;
        }
    }

    /// <summary>
    /// Resolves both ends to states of this layer and files the transition under its source state,
    /// or under AnyState. The layer's states must already be filled in.
    /// </summary>
    static void ReadTransition(AnimationControllerAsset asset, AnimationControllerAsset.Layer layer, YamlNode node, string file)
    {
        var map = Map(node, file, "a transition is a mapping { from, to, when, exitTime, duration }");
        var t = new AnimationControllerAsset.Transition();
        YamlNode? from = null, to = null;
        foreach (var (k, v) in map.Children)
        {
            switch (Key(k))
            {
                case "from": from = v; break;
                case "to": to = v; break;
                case "when": t.Conditions = ReadConditions(asset, v, file); break;
                // HasExitTime records that the key was present, which keeps an exit time of 0
                // apart from none being given.
                case "exitTime": t.HasExitTime = true; t.ExitTime = Number(v, file); break;
                // A negative duration becomes 0.
                case "duration": t.Duration = Math.Max(0f, Number(v, file)); break;
                case "offset": t.Offset = Number(v, file); break;
                case "canTransitionToSelf": t.CanTransitionToSelf = Bool(v, file); break;
                default: throw Error(file, k, $"unknown transition key '{Key(k)}' (expected from, to, when, exitTime, duration, offset, canTransitionToSelf)");
            }
        }
        if (from == null || to == null)
            throw Error(file, node, "a transition needs 'from' (a state or Any) and 'to'");
        t.Destination = layer.FindState(AnimationController.StringToHash(Scalar(to)));
        if (t.Destination < 0)
            throw Error(file, to, $"layer '{layer.Name}' has no state '{Scalar(to)}'");
        // These three spellings are taken before state names are looked up, so a state called Any
        // cannot be named as a source. Other casings, such as ANY, are treated as state names.
        if (Scalar(from) is "Any" or "any" or "AnyState")
        {
            // An exit time does not stand in for a condition here, and an empty 'when' list is
            // refused like a missing one.
            if (t.Conditions.Length == 0)
                throw Error(file, node, "a transition from Any needs a condition, or it would fire every frame");
            layer.AnyState.Add(t);
            return;
        }
        int source = layer.FindState(AnimationController.StringToHash(Scalar(from)));
        if (source < 0)
            throw Error(file, from, $"layer '{layer.Name}' has no state '{Scalar(from)}'");
        layer.States[source].Transitions.Add(t);
    }

    /// <summary>
    /// Accepts one condition or a list of them, and keeps their order. A lone value is treated as a
    /// list of one.
    /// </summary>
    static AnimationControllerAsset.Condition[] ReadConditions(AnimationControllerAsset asset, YamlNode node, string file)
    {
        var items = node is YamlSequenceNode seq ? seq.Children.ToList() : [node];
        var result = new AnimationControllerAsset.Condition[items.Count];
        for (int i = 0; i < items.Count; i++)
            result[i] = ReadCondition(asset, items[i], file);
        return result;
    }

    /// <summary>
    /// Tried in this order by ReadCondition; the first operator in the table that occurs in the
    /// text wins, even if another stands further left.
    /// </summary>
    static readonly (string op, ConditionMode mode)[] operators =
    [
        ("==", ConditionMode.Equals), ("!=", ConditionMode.NotEqual), (">", ConditionMode.Greater), ("<", ConditionMode.Less),
    ];

    /// <summary>"Dead", "!Dead", "Speed > 0.1", "State == 4", "Lower Body Damage < 3".</summary>
    static AnimationControllerAsset.Condition ReadCondition(AnimationControllerAsset asset, YamlNode node, string file)
    {
        // For "Lower Body Damage < 3" the operator is found at index 18, the text before it trims
        // to "Lower Body Damage" and the text after it to "3", giving Less with threshold 3. Only
        // the operator splits the text, so names may contain spaces. With no operator the whole
        // text is the name, and the threshold stays 0.
        var text = Scalar(node).Trim();
        string name = text;
        var mode = ConditionMode.If;
        float threshold = 0;
        bool found = false;
        foreach (var (op, m) in operators)
        {
            int at = text.IndexOf(op, StringComparison.Ordinal);
            // Index 0 would leave an empty name, so it is passed over just like an absent
            // operator. "> 3" then fails below as an undeclared parameter.
            if (at <= 0)
                continue;
            // Without this, "Speed >= 2" would be split at ">" and fail with the puzzling message
            // that "= 2" is not a number.
            if (op is ">" or "<" && at + 1 < text.Length && text[at + 1] == '=')
                throw Error(file, node, $"'{text}': use > or < (thresholds are exclusive)");
            name = text[..at].Trim();
            var value = text[(at + op.Length)..].Trim();
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out threshold))
                throw Error(file, node, $"'{text}': '{value}' is not a number");
            mode = m;
            found = true;
            break;
        }
        // Reached only when no operator matched, so "A != 2" is never taken for a negation.
        if (!found && text.StartsWith('!'))
        {
            name = text[1..].Trim();
            mode = ConditionMode.IfNot;
        }
        int index = asset.FindParameter(name);
        if (index < 0)
            throw Error(file, node, $"condition '{text}' names no declared parameter '{name}'");
        var type = asset.Parameters[index].Type;
        bool boolean = type is AnimationParameterType.Bool or AnimationParameterType.Trigger;
        // Bool and Trigger can only be tested as set or not set; Float and Int must be compared
        // with a number. Thus "Speed" alone is refused for a Float, and "Dead == 1" for a Bool.
        bool ok = mode switch
        {
            ConditionMode.If or ConditionMode.IfNot => boolean,
            ConditionMode.Greater or ConditionMode.Less => !boolean,
            _ => type is AnimationParameterType.Int or AnimationParameterType.Float,
        };
        if (!ok)
            throw Error(file, node, $"condition '{text}' does not fit the {type} parameter '{name}'" +
                (boolean ? " (write the name, or !name)" : " (compare it: name > value)"));
        return new AnimationControllerAsset.Condition(index, mode, threshold);
    }

    // ---- clips ----

    public static AnimationClip ParseClip(YamlNode root, string file, ResourceStore? resources)
    {
        // Takes the same arguments as ParseController so that LoadFile can be handed either one.
        var clip = new AnimationClip();
        var map = Map(root, file, "a clip file is a mapping with length, wrap and curves");
        float? length = null;
        foreach (var (k, v) in map.Children)
        {
            switch (Key(k))
            {
                case "length": length = Number(v, file); break;
                case "wrap":
                    if (!Enum.TryParse<WrapMode>(Scalar(v), ignoreCase: true, out var wrap))
                        throw Error(file, v, $"'{Scalar(v)}' is not Once, Loop, PingPong or ClampForever");
                    clip.Wrap = wrap;
                    break;
                case "curves":
                    if (v is not YamlSequenceNode seq)
                        throw Error(file, v, "curves are a list of { path, property, keys }");
                    foreach (var c in seq.Children)
                        clip.Curves.Add(ReadCurve(c, file));
                    break;
                case "description": break;
                default: throw Error(file, k, $"unknown clip key '{Key(k)}' (expected length, wrap, curves)");
            }
        }
        // ReadCurve guarantees rising times, so a curve's last key is also its latest. Curves
        // ending at 0.8 and 1.2 give 1.2.
        float last = 0;
        foreach (var c in clip.Curves)
            if (c.Keys.Length > 0)
                last = MathF.Max(last, c.Keys[^1].Time);
        // A written length wins even when it is shorter or longer than the keys. With neither a
        // length nor curves the clip is 0 long.
        clip.Length = length ?? last;
        return clip;
    }

    /// <summary>
    /// Reads the settings first and the keys last, since how a key's value is read depends on the
    /// property, which may be written below the keys.
    /// </summary>
    static ClipCurve ReadCurve(YamlNode node, string file)
    {
        var map = Map(node, file, "a curve is a mapping { path, property, interpolation, keys }");
        var curve = new ClipCurve();
        YamlNode? keys = null;
        foreach (var (k, v) in map.Children)
        {
            switch (Key(k))
            {
                case "path": curve.Path = Scalar(v); break;
                case "property":
                    var prop = Scalar(v);
                    // A dot marks a Component.member target, and the whole text is kept in Member.
                    // The bare word "member" is a valid enum name but says nothing about which
                    // member, so it is refused below.
                    if (prop.Contains('.'))
                    {
                        curve.Property = CurveProperty.Member;
                        curve.Member = prop;
                    }
                    else if (!Enum.TryParse(prop, ignoreCase: true, out curve.Property) || curve.Property == CurveProperty.Member)
                        throw Error(file, v, $"'{prop}' is not position, rotation, scale, tint, alpha or Component.member");
                    break;
                case "interpolation":
                    if (!Enum.TryParse(Scalar(v), ignoreCase: true, out curve.Interpolation))
                        throw Error(file, v, $"'{Scalar(v)}' is not Linear, Smooth or Step");
                    break;
                case "keys": keys = v; break;
                default: throw Error(file, k, $"unknown curve key '{Key(k)}' (expected path, property, interpolation, keys)");
            }
        }
        if (keys == null)
            throw Error(file, node, "a curve needs keys");
        // How many components of each key's Vector4 carry data; KeyValue reads values by this
        // number.
        curve.Dimension = curve.Property switch
        {
            CurveProperty.Position or CurveProperty.Rotation or CurveProperty.Scale => 3,
            CurveProperty.Tint => 4,
            CurveProperty.Alpha => 1,
            _ => 0, // a member curve takes the shape of its first key
        };
        var list = new List<Keyframe>();
        if (keys is YamlMappingNode byTime)
        {
            // The short form, "0.5: [0, 1, 0]", has the time as the mapping key. Use the list form
            // to put two keys at the same time.
            foreach (var (k, v) in byTime.Children)
                list.Add(new Keyframe(Number(k, file), KeyValue(curve, v, file)));
        }
        else if (keys is YamlSequenceNode seq)
        {
            foreach (var item in seq.Children)
            {
                if (item is not YamlSequenceNode pair || pair.Children.Count != 2)
                    throw Error(file, item, "a key is [time, value]");
                list.Add(new Keyframe(Number(pair.Children[0], file), KeyValue(curve, pair.Children[1], file)));
            }
        }
        else
        {
            throw Error(file, keys, "keys are a mapping of time to value, or a list of [time, value]");
        }
        if (list.Count == 0)
            throw Error(file, keys, "a curve needs at least one key");
        // Keys are checked, not sorted, so they must be written in order. Equal neighbours pass:
        // times 0, 1, 1 are accepted, while 0, 1, 0.5 are not.
        for (int i = 1; i < list.Count; i++)
            if (list[i].Time < list[i - 1].Time)
                throw Error(file, keys, $"key times must rise: {list[i].Time} comes after {list[i - 1].Time}");
        curve.Keys = list.ToArray();
        return curve;
    }

    /// <summary>
    /// Reads one key's value and pads it to a Vector4. For a member curve the first call also fixes
    /// curve.Dimension, so keys must be converted in file order and later ones must fit the first:
    /// after a plain number, a list is refused.
    /// </summary>
    static Vector4 KeyValue(ClipCurve curve, YamlNode node, string file)
    {
        // A list or a text starting with '#' makes the curve four wide; anything else makes it a
        // single number.
        if (curve.Dimension == 0)
            curve.Dimension = node is YamlSequenceNode || (node is YamlScalarNode s && (s.Value ?? "").StartsWith('#')) ? 4 : 1;
        if (curve.Dimension == 1)
            return new Vector4(Number(node, file), 0, 0, 0);
        if (curve.Dimension == 4)
        {
            // Text that does not parse as a colour falls through to Numbers, which reports that
            // numbers or a colour were expected.
            if (node is YamlScalarNode cs && Color.TryParse(cs.Value ?? "", out var color))
                return color.ToVector4();
            var f = Numbers(node, file, 3, 4);
            // Three numbers get a fourth component of 1, so [1, 0.5, 0] becomes (1, 0.5, 0, 1).
            return new Vector4(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        var v = Numbers(node, file, 3, 3);
        return new Vector4(v[0], v[1], v[2], 0);
    }

    // ---- small readers ----

    static float[] Numbers(YamlNode node, string file, int min, int max)
    {
        // Both bounds are inclusive. Checking the count here lets callers index the result up to
        // min - 1 without a test of their own.
        if (node is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
            throw Error(file, node, min == max ? $"expected {min} numbers" : $"expected {min} to {max} numbers or a colour");
        var f = new float[seq.Children.Count];
        for (int i = 0; i < f.Length; i++)
            f[i] = Number(seq.Children[i], file);
        return f;
    }

    /// <summary>
    /// The expected text becomes the fault's message, so callers phrase it as a description of the
    /// right shape.
    /// </summary>
    static YamlMappingNode Map(YamlNode node, string file, string expected) =>
        node as YamlMappingNode ?? throw Error(file, node, expected);

    /// <summary>
    /// Returns null when the key is absent, which callers must tell apart from a key that is
    /// present with an empty value.
    /// </summary>
    static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var (k, v) in map.Children)
            if (Key(k) == key)
                return v;
        return null;
    }

    static string Key(YamlNode node) => Scalar(node);

    /// <summary>
    /// Gives an empty string for a list or mapping instead of throwing, so the caller's own check
    /// on the text reports the fault in its own terms.
    /// </summary>
    static string Scalar(YamlNode node) => node is YamlScalarNode s ? s.Value ?? "" : "";

    /// <summary>
    /// The invariant culture makes "0.5" read the same on every machine. Exponents such as 1e-3 are
    /// accepted, but thousands separators are not.
    /// </summary>
    static float Number(YamlNode node, string file)
    {
        if (node is YamlScalarNode s && float.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
            return f;
        throw Error(file, node, $"expected a number, not '{Scalar(node)}'");
    }

    /// <summary>
    /// Case and surrounding spaces are ignored. Numbers are refused, so 1 and 0 do not stand for
    /// true and false.
    /// </summary>
    static bool Bool(YamlNode node, string file) => Scalar(node).Trim().ToLowerInvariant() switch
    {
        "true" or "yes" or "on" => true,
        "false" or "no" or "off" => false,
        _ => throw Error(file, node, $"expected true or false, not '{Scalar(node)}'"),
    };

    /// <summary>
    /// Builds the exception without throwing it, so callers can write "?? throw Error(...)" inside
    /// an expression. The position is the start of the given node, so pass the narrowest node that
    /// shows the problem.
    /// </summary>
    static ContentException Error(string file, YamlNode node, string problem, Exception? inner = null) =>
        new(file, (int)node.Start.Line, (int)node.Start.Column, problem, inner);
}
