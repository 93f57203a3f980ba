using DuskHouse.Engine;

namespace Game.Settings;

/// <summary>
/// Every tuning value designers set once for the whole game, read from "Settings/GameSettings". Read-only at
/// run time; the player's own choices live in <see cref="UserSettings"/>.
/// </summary>
public sealed class GameSettings : IAsset
{
    /// <summary>Lives per level: the death that ends attempt number <see cref="Attempts"/> fails the level.</summary>
    [Range(1, 99)] public int Attempts = 5;

    /// <summary>One entry per difficulty, in the order the options menu lists them.</summary>
    public DificultySettings[]? Dificulties = [];

    /// <summary>Reuse time per scary-object activation type.</summary>
    public ScaryObjectActivation[]? ScaryActivations = [];

    public TextsSettings Texts = new();

    /// <summary>The player's thoughts, published one per round in this order.</summary>
    public MessageSettings[]? Messages = [];

    public InteractiveObjectSettings InteractiveObjects = new();
    public PlayerSettings Player = new();
    public RateUsSettings RateUs = new();

    /// <summary>The outside pages the start menu opens.</summary>
    public LinksSettings Links = new();

    /// <summary>The tutorial for touch and gamepad play.</summary>
    public TutorialSettings Tutorial = new();

    /// <summary>The tutorial for keyboard-and-mouse play.</summary>
    public TutorialSettings TutorialStandalone = new();

    /// <summary>The first entry of that difficulty, or null when the table has none.</summary>
    public DificultySettings? GetDificultySettings(EDifficulty type)
    {
        var list = Dificulties;
        if (list == null)
            return null;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].Type == type)
                return list[i];
        return null;
    }

    /// <summary>The reuse time of the first entry of that type; 0 when there is none.</summary>
    public float GetScaryObjectReuseTime(EActivationType type)
    {
        var list = ScaryActivations;
        if (list == null)
            return 0f;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].Type == type)
                return list[i].ReuseTime;
        return 0f;
    }

    /// <summary>The gamepad record while a joystick is connected, else the touch record; decided at every call.</summary>
    public SensitivitySettings GetSensitivity() =>
        ControlScheme.IsJoystickConnected() ? Player.GamepadLookSensitivity : Player.TouchpadLookSensitivity;

    /// <summary>The keyboard-and-mouse tutorial while that scheme is in use, else the touch and gamepad one.</summary>
    public TutorialSettings GetTutorialSettings() =>
        ControlScheme.IsKeyboardMouseControl() ? TutorialStandalone : Tutorial;

    /// <summary>The first lesson of that type in the tutorial in use, or null.</summary>
    public TutorialData? GetTutorialData(ETutorialType type)
    {
        var list = GetTutorialSettings()?.Data;
        if (list == null)
            return null;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].Type == type)
                return list[i];
        return null;
    }
}
