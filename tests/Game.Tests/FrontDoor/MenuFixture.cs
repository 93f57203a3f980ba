/*
 * Supplies the start menu tests with content and a level to load. Write puts the scene, the
 * loading prefab, the texts and the settings into a host's content folder and registers the level
 * factory. Open then loads that menu and steps one frame, so Write has to come first. The level
 * built by BuildLevel carries a LevelProbe, whose counters show how often the level was
 * initialized and started.
 */
using DuskHouse.Engine;
using Game;
using Game.GUI;
using Game.Gameplay;

namespace DuskHouse.Game.Tests.FrontDoor;

/// <summary>A level's scene object that the tests tell when to be ready, counting the calls it gets.</summary>
public sealed class LevelProbe : BaseBehaviour, ISceneObject
{
    public int Initialized;
    public int Started;
    /// <summary>
    /// True from the start, so a level activates without waiting unless a test clears it first.
    /// </summary>
    public bool Ready = true;

    public bool IsReadyForActivation => Ready;
    public void Initialize(IScene scene) => Initialized++;
    public void Start(IScene scene) => Started++;
}

/// <summary>
/// The smallest start menu: every page with the widgets it looks for, a settings asset with a short rating
/// schedule and a difficulty table of a chosen length, and a level made in code.
/// </summary>
public static class MenuFixture
{
    public const string Level = "Level";

    /// <summary>
    /// Tests replace exact pieces of this text to break the menu, so a changed spelling or spacing
    /// here has to be matched in their cases. The child names count as well, because the pages look
    /// up their widgets by name.
    /// </summary>
    public const string Scene = """
        objects:
          - name: scene
            components: { StartScene: {} }
            children:
              - name: Frontend
                components: { Canvas: {}, Frontend: { defaultView: Main } }
                children:
                  - { name: Main, components: { MainMenuView: {} } }
                  - name: Options
                    components: { GameOptionsView: {} }
                    children:
                      - { name: Dropdown, components: { Dropdown: {} } }
                      - { name: TextDescription, components: { Label: {} } }
                      - { name: ToggleExtraLocks, components: { Toggle: {} } }
                      - { name: ToggleFullResolution, components: { Toggle: {} } }
                  - { name: Hints, components: { HintsView: {} } }
                  - name: RateUs
                    components: { RateUsView: {} }
                    children:
                      - { name: ButtonLater, components: { Button: {} } }
                  - name: Screen
                    components:
                      AudioSource: {}
                      StartScreen: { loadingPrefab: { prefab: Prefabs/Loading } }
                    children:
                      - { name: Curtain, components: { CanvasGroup: { alpha: 0 }, Nox_UIFade: {} } }
        """;

    const string Loading = """
        name: Loading
        components:
          Canvas: { sortOrder: 100 }
          Nox_LoadingScreen: { background: Background, status: Status, errorText: Error }
        children:
          - { name: Background, components: { Image: {} } }
          - { name: Status, components: { Label: {} } }
          - { name: Error, components: { Label: {} } }
        """;

    /// <summary>
    /// The numbers are the text IDs that Rows refers to: 300 to 303 for labels and 310 to 313 for
    /// descriptions.
    /// </summary>
    const string Texts = """
        300 Practice
        301 Easy
        302 Normal
        303 Hard
        310 Empty house. No fear.
        311 Slow. Forgiving.
        312 It hunts by sound.
        313 Fast. Relentless.
        """;

    /// <summary>
    /// The order fixes the dropdown indexes: 0 Practice, 1 Easy, 2 Normal, 3 Hard.
    /// </summary>
    static readonly string[] Rows =
    [
        "{ type: Practice, labelID: 300, descriptionID: 310 }",
        "{ type: Easy, labelID: 301, descriptionID: 311 }",
        "{ type: Normal, labelID: 302, descriptionID: 312 }",
        "{ type: Hard, labelID: 303, descriptionID: 313 }",
    ];

    /// <summary>Writes the menu's content; the difficulty table keeps its first <paramref name="difficulties"/> rows.</summary>
    public static void Write(TestHost t, int difficulties = 4)
    {
        t.Write("Scenes/Menu.yaml", Scene);
        t.Write("Prefabs/Loading.yaml", Loading);
        t.Write("Resources/Texts/en.txt", Texts);
        // Zero rows need an explicit empty list, since a bare key would read as null in YAML. With
        // 2, the Practice and Easy rows follow the key; counts above 4 still give four rows.
        var table = difficulties == 0 ? "dificulties: []" : "dificulties:\n" + string.Concat(Rows.Take(difficulties).Select(r => $"  - {r}\n"));
        // The rating dialog is first due after 5 attempts, and the tests count the 3 in attempts
        // too.
        t.Write("Resources/Settings/GameSettings.yaml", "rateUs: { displayAfter: 5, postponeDays: 3 }\n" + table);
        t.Host.Scenes.RegisterFactory(Level, BuildLevel);
        // Comes after en.txt is written, so that the text it loads is there.
        global::Game.Localization.LocalizationManager.Instance.Load("en");
    }

    /// <summary>Loads the menu and runs its first frame, in which it initializes.</summary>
    public static StartScreen Open(TestHost t)
    {
        // Each call loads the menu afresh, so views held from an earlier Open belong to the
        // previous menu.
        t.Host.Scenes.LoadSceneNow("Menu");
        t.Frames(1);
        return World.FindObjectOfType<StartScreen>()!;
    }

    static void BuildLevel(Scene scene)
    {
        // The root carries the GameScene and the probe sits below it as a child, so the probe is
        // reached as one of the level's scene objects.
        var root = new SceneObject("scene");
        root.AddComponent<GameScene>();
        var probe = new SceneObject("Probe");
        probe.Transform.SetParent(root.Transform, false);
        probe.AddComponent<LevelProbe>();
    }

    public static T View<T>(StartScreen screen) where T : View => screen.Frontend!.GetView<T>()!;
}
