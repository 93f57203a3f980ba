namespace DuskHouse.Engine;

/// <summary>
/// A state machine description shared by every character that uses it: parameters with defaults, and layers of
/// states (each playing a motion) joined by transitions on parameter conditions or exit times. Content files live
/// in content/Resources/Animation/*.yaml; <see cref="AnimationController"/> runs one per character.
/// </summary>
public sealed class AnimationControllerAsset : IAsset, INamedAsset
{
    public string AssetName { get; set; } = "";

    /// <summary>How the characters using this controller carry themselves in procedural motions.</summary>
    public MotionStyle Style { get; set; } = new();

    public List<Parameter> Parameters { get; } = new();
    public List<Layer> Layers { get; } = new();

    /// <summary>Index of the parameter with that name hash, or -1.</summary>
    public int FindParameter(int hash)
    {
        for (int i = 0; i < Parameters.Count; i++)
            if (Parameters[i].Hash == hash)
                return i;
        return -1;
    }

    public int FindParameter(string name) => FindParameter(AnimationController.StringToHash(name));

    public sealed class Parameter
    {
        public Parameter(string name, AnimationParameterType type)
        {
            Name = name;
            Hash = AnimationController.StringToHash(name);
            Type = type;
        }

        public string Name { get; }
        public int Hash { get; }
        public AnimationParameterType Type { get; }
        public float DefaultFloat;
        public int DefaultInt;
        public bool DefaultBool;
    }

    public sealed class Layer
    {
        public string Name = "Base";

        /// <summary>0..1: how much this layer overrides the layers before it.</summary>
        public float Weight = 1f;

        /// <summary>The bones this layer may move; null means every channel its motions touch.</summary>
        public HumanBone[]? Mask;

        public int DefaultState;
        public List<State> States { get; } = new();

        /// <summary>Transitions tried from whatever state is current, before that state's own.</summary>
        public List<Transition> AnyState { get; } = new();

        public int FindState(int hash)
        {
            for (int i = 0; i < States.Count; i++)
                if (States[i].Hash == hash)
                    return i;
            return -1;
        }
    }

    public sealed class State
    {
        public State(string name)
        {
            Name = name;
            Hash = AnimationController.StringToHash(name);
        }

        public string Name { get; }
        public int Hash { get; }

        /// <summary>What the state plays; a state without a motion leaves its layer's channels to the layers below.</summary>
        public IMotion? Motion;

        public float Speed = 1f;

        /// <summary>Index of a float parameter the speed is multiplied by, or -1.</summary>
        public int SpeedParameter = -1;

        public bool Loop = true;

        /// <summary>Templates of the callbacks; each controller gets its own copies.</summary>
        public List<StateBehaviour> Behaviours { get; } = new();

        public List<Transition> Transitions { get; } = new();

        /// <summary>Seconds of one play-through at speed 1 (1 for a state without a motion).</summary>
        public float Length => Motion != null && Motion.Length > 0 ? Motion.Length : 1f;
    }

    public sealed class Transition
    {
        public int Destination;
        public Condition[] Conditions = [];
        public bool HasExitTime;

        /// <summary>Normalized time of the source state at which the transition may fire.</summary>
        public float ExitTime = 1f;

        /// <summary>Seconds of cross-fade.</summary>
        public float Duration = 0.2f;

        /// <summary>Normalized time the destination starts at.</summary>
        public float Offset;

        /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
        public bool CanTransitionToSelf;
    }

    public readonly record struct Condition(int Parameter, ConditionMode Mode, float Threshold);
}
