using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lexitide.Board;
using Lexitide.Board.Words;
using Lexitide.Config;
using Lexitide.Foundation.Core;
using Lexitide.Foundation.Localization;
using Lexitide.Foundation.Save;
using Lexitide.Foundation.Shell;
using Lexitide.Level;
using Lexitide.Map.Tutorials;
using Lexitide.Platform.Engine;
using Lexitide.Platform.Engine.Effects;

namespace Lexitide.Map;

/// <summary>
/// Guides the player through the first levels, the first level of each game mode and the hints
/// button. At a level start it reads the "tutorials" file, picks the level's list, else the
/// mode's, else none, and shows the steps one after the other: a message, the cells open to
/// touch, arrows and a spotlight, letters the board starts with. A step ends on the
/// "TutorialEvent" that it names. In every case the board gets its first release.
/// </summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    public const float GradientUpPosY = 2f;
    public const float GradientUpScaleY = 20f;
    public const float GradientDownPosY = 3.5f;
    public const float GradientDownScaleY = -20f;
    /// <summary>With the easy rule this level's list teaches a length the rule has changed.</summary>
    public const int EasyRuleLevelWithoutTutorial = 13;

    /// <summary>True from the start of a list until <see cref="Hide"/>; the boosters read it.</summary>
    public static bool isActive;

    // ---- set in the scene ----
    public Func<GameObject>? arrowPrefab;
    public GameObject? arrowsContainer;
    public GameObject? prefabContainer;
    public TutorialMessageContainer? messageContainer;
    public GameObject? gradient;
    public SpotlightRenderer? lightRenderer;
    public LightMaterial lightMaterial = new();
    public LightMask defaultLightTexture = TutorialLights.Default;
    public GameObject? tiles4by4, tiles5by5;
    public Popover? powerUp2Popover;
    public GameObject? powerUp2PopoverTiles;
    public GameObject? hintsPatch;
    public Camera? gameCamera;

    // ---- state ----
    public LettersSpawner? lettersSpawner { get; private set; }
    public Dictionary<string, List<Tutorial>> tutorials = new();
    public List<string> oneTimeTutorials = new();
    public Dictionary<LevelType, List<Tutorial>> gameModeTutorials = new();
    public List<Tutorial>? levelTutorials;
    public Tutorial? currentTutorial;
    public int tutorialIndex;
    public float tutorialStartTimestamp = -1;
    public float pauseTimestamp = -1;
    public GameObject? prefabInstance;

    Callback<string>? _onEvent;

    /// <summary>Whether the scene built this manager its message box, tiles and light; a bare one shows nothing.</summary>
    public bool HasView => messageContainer is not null;

    protected override void Awake()
    {
        // A manager placed in a level scene is the one that scene uses, not a leftover of another.
        if (HasView) SetInstance(this);
    }

    protected override void Start()
    {
        isActive = false;
        _onEvent ??= OnTutorialEvent;
        Messenger.AddListener(WordsManager.TutorialEventMessage, _onEvent);
    }

    protected override void OnDestroy()
    {
        isActive = false;
        if (_onEvent is not null) Messenger.RemoveListener(WordsManager.TutorialEventMessage, _onEvent);
        // A scene's manager goes with its scene; the next level scene places its own, so this is
        // no quit of the game.
        if (!HasView) base.OnDestroy();
    }

    protected internal override void OnApplicationFocus(bool focused)
    {
        if (!focused) pauseTimestamp = Time.realtimeSinceStartup;
        else if (pauseTimestamp >= 0) tutorialStartTimestamp = Time.realtimeSinceStartup - (pauseTimestamp - tutorialStartTimestamp);
    }

    // ---- the file ----

    /// <summary>
    /// Builds the three tables from the file's text. The first value of the wrong shape stops the
    /// read with a report; the lists read before it stay, so a level still gets what was good.
    /// </summary>
    public void InitializeTutorials(string text)
    {
        tutorials = new Dictionary<string, List<Tutorial>>();
        oneTimeTutorials = new List<string>();
        gameModeTutorials = new Dictionary<LevelType, List<Tutorial>>();
        try
        {
            using var doc = JsonDocument.Parse(text ?? "");
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new TutorialFormatException($"the root is {root.ValueKind}, not an object");
            foreach (var entry in root.EnumerateObject())
            {
                switch (entry.Name)
                {
                    case TutorialMessages.OneTimeTutorials:
                        foreach (var e in ArrayOf(entry))
                            oneTimeTutorials.Add(e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new TutorialFormatException("a one-time tutorial is not a text"));
                        break;
                    case TutorialMessages.GameModeTutorials:
                        var modes = TutorialJson.AsObject(entry.Value, "\"" + TutorialMessages.GameModeTutorials + "\"");
                        foreach (var mode in modes.EnumerateObject())
                        {
                            var type = LevelTypeNamed(mode.Name) ?? throw new TutorialFormatException($"\"{mode.Name}\" is no game mode");
                            gameModeTutorials[type] = ListOf(mode);
                        }
                        break;
                    default:
                        tutorials[entry.Name] = ListOf(entry);
                        break;
                }
            }
        }
        catch (Exception e)
        {
            BugReport.Send("[TutorialManager] InitializeTutorials: " + text + ", Stacktrace: " + e);
            return;
        }
        AdjustHintsPosition();
    }

    static JsonElement.ArrayEnumerator ArrayOf(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Array ? p.Value.EnumerateArray() : throw new TutorialFormatException($"\"{p.Name}\" is {p.Value.ValueKind}, not a list");

    static List<Tutorial> ListOf(JsonProperty p)
    {
        var list = new List<Tutorial>();
        foreach (var e in ArrayOf(p)) list.Add(Tutorial.PopulateTutorialFromDictionary(e));
        return list;
    }

    /// <summary>A game mode by its exact name; numbers, lists and other spellings name none.</summary>
    public static LevelType? LevelTypeNamed(string name)
    {
        foreach (var t in Enum.GetValues<LevelType>())
            if (string.Equals(t.ToString(), name, StringComparison.Ordinal)) return t;
        return null;
    }

    // ---- the choice at a level start ----

    public void Initialize(LettersSpawner lettersSpawner)
    {
        this.lettersSpawner = lettersSpawner;
        try { Choose(); }
        catch (Exception e)
        {
            BugReport.Send("[TutorialManager] Initialize: " + e);
            if (isActive || gameObject.activeSelf) Hide();
        }
        lettersSpawner.SetHold(false);
    }

    void Choose()
    {
        if (!HasView)
        {
            // No message box to show a step in: the level plays as one without a tutorial.
            Hide();
            return;
        }
        InitializeTutorials(ConfigFilesManager.Instance?.GetConfig(TutorialMessages.ConfigName, false) ?? "");
        var level = LevelsManager.Instance?.selectedLevel;
        if (level is null) { Hide(); return; }
        string number = level.number.ToString(CultureInfo.InvariantCulture);
        tutorials.TryGetValue(number, out var list);
        if (level.number == EasyRuleLevelWithoutTutorial && Balance.IsEasyBoosterGenerationOn()) list = null;
        if (list is { Count: > 0 } && LevelTutorialShouldShow(level, number))
        {
            Begin(list);
            MultiUserPlayerPrefs.SetInt(TutorialMessages.TutorialShownKey + number, 1, true);
            return;
        }
        if (GameModeTutorialShouldShow(level) && gameModeTutorials[level.type] is { Count: > 0 } modeList)
        {
            Begin(modeList);
            MultiUserPlayerPrefs.SetInt(TutorialMessages.TutorialGameModeShownKey + level.type, 1, true);
            return;
        }
        Hide();
    }

    bool LevelTutorialShouldShow(LevelData level, string number) =>
        !level.isEvent && (!MultiUserPlayerPrefs.HasKey(TutorialMessages.TutorialShownKey + number) || !oneTimeTutorials.Contains(number));

    bool GameModeTutorialShouldShow(LevelData level) =>
        !level.isEvent && gameModeTutorials.ContainsKey(level.type) && !MultiUserPlayerPrefs.HasKey(TutorialMessages.TutorialGameModeShownKey + level.type);

    void Begin(List<Tutorial> list)
    {
        levelTutorials = list;
        tutorialIndex = 0;
        gameObject.SetActive(true);
        isActive = true;
        tutorialStartTimestamp = Time.realtimeSinceStartup;
        ShowTutorial(list[0]);
    }

    /// <summary>Called by the hints button when its own count asks for the hints tutorial.</summary>
    public void ShowHintsTutorial()
    {
        if (!tutorials.TryGetValue(TutorialMessages.HintsTutorial, out var list) || list.Count == 0) return;
        levelTutorials = list;
        tutorialIndex = 0;
        isActive = true;
        gameObject.SetActive(true);
        ShowTutorial(list[0]);
    }

    public void Hide()
    {
        isActive = false;
        currentTutorial = null;
        Messenger.Broadcast(WordsManager.TutorialEventMessage, TutorialMessages.TutorialFinished);
        gameObject.SetActive(false);
    }

    // ---- a step ----

    public void ShowTutorial(Tutorial step)
    {
        currentTutorial = step;
        var spawner = lettersSpawner;
        string language = LocalizationManager.Instance?.language ?? "";
        if (spawner is not null && step.letters.TryGetValue(language, out var preset)) spawner.presetLetters.AddRange(preset);
        int size = spawner?.size ?? 0;
        tiles5by5?.SetActive(size == 5);
        tiles4by4?.SetActive(size == 4);

        if (messageContainer is not null)
        {
            var t = messageContainer.transform;
            t.localPosition = new Vector2(t.localPosition.X, (float)step.messageContainerPosY);
        }
        if (gradient is not null)
        {
            var t = gradient.transform;
            t.localPosition = new Vector2(t.localPosition.X, step.gradientUp ? GradientUpPosY : GradientDownPosY);
            t.localScale = new Vector2(t.localScale.X, step.gradientUp ? GradientUpScaleY : GradientDownScaleY);
        }
        messageContainer?.UpdateMessage(step.message, step.showOkButton);

        if (powerUp2Popover is null && HasView) powerUp2Popover = GameObject.Find(TutorialScene.PowerUp2Popover)?.GetComponent<Popover>();
        powerUp2PopoverTiles?.SetActive(powerUp2Popover is not null && powerUp2Popover && powerUp2Popover.IsShown());
        foreach (var box in gameObject.GetComponentsInChildren<BoxCollider2D>()) box.enabled = true;
        foreach (var tile in step.tiles)
        {
            var target = SceneObject(tile.name, "tile");
            if (target?.GetComponent<BoxCollider2D>() is { } box) box.enabled = tile.collide;
            else if (target is not null) Log.Warning($"[TutorialManager] the tile {tile.name} has no box collider; skipped");
        }

        ShowArrows(step);

        if (prefabInstance is not null) GameObject.Destroy(prefabInstance);
        prefabInstance = null;
        if (step.prefabName.Length > 0)
            prefabInstance = Prefabs.Instantiate(TutorialMessages.PrefabsPath + step.prefabName, prefabContainer?.parent);
    }

    void ShowArrows(Tutorial step)
    {
        if (arrowsContainer is not null)
            foreach (var child in arrowsContainer.children.ToArray())
            {
                // Gone from this frame's drawing already; the object itself goes at the frame's end.
                child.SetActive(false);
                GameObject.Destroy(child);
            }
        // A light left on from the step before would shine on a cell this step is not about.
        if (lightRenderer is not null) lightRenderer.enabled = false;
        bool noLight = true;
        foreach (var arrow in step.arrows)
        {
            var target = SceneObject(arrow.tile.name, "arrow");
            if (target is null) continue;
            var at = target.transform.position;
            if (arrow.showAnimation && arrowPrefab is not null)
            {
                var copy = arrowPrefab();
                copy.SetParent(arrowsContainer, false);
                copy.transform.position = at;
                copy.transform.rotation = 0;
            }
            if (arrow.showLight && lightRenderer is not null)
            {
                lightRenderer.enabled = true;
                lightMaterial.SetFloat("_Scale", arrow.lightScale);
                if (arrow.lightTextureMask.Length == 0) lightMaterial.mainTexture = defaultLightTexture;
                else if (TutorialLights.Load(TutorialMessages.LightsPath + arrow.lightTextureMask) is { } mask) lightMaterial.mainTexture = mask;
                var p = float.IsNaN(arrow.lightPositionX) ? at : new Vector2(arrow.lightPositionX, arrow.lightPositionY);
                lightMaterial.SetVector("_Position", new Vector4(p.X, p.Y, 0, 0));
                lightMaterial.Apply(lightRenderer);
                noLight = false;
            }
        }
        gradient?.SetActive(noLight);
    }

    /// <summary>
    /// The scene object a step names. One that is not in this scene (a bar another build of the
    /// scene lacks) is skipped with a warning, so the rest of the step still shows.
    /// </summary>
    static GameObject? SceneObject(string name, string what)
    {
        var found = GameObject.Find(name);
        if (found is null) Log.Warning($"[TutorialManager] the {what} {name} is not in the scene; skipped");
        return found;
    }

    void OnTutorialEvent(string name)
    {
        if (currentTutorial is null || !string.Equals(name, currentTutorial.finishEvent, StringComparison.Ordinal)) return;
        SendFTUEStep();
        tutorialIndex++;
        if (levelTutorials is not null && tutorialIndex < levelTutorials.Count)
        {
            ShowTutorial(levelTutorials[tutorialIndex]);
            return;
        }
        currentTutorial = null;
        Messenger.Broadcast(TutorialMessages.TutorialDuration, Time.realtimeSinceStartup - tutorialStartTimestamp);
        Hide();
    }

    void SendFTUEStep()
    {
        int level = LevelsManager.Instance?.selectedLevel?.number ?? 0;
        if (TutorialFunnel.StepOf(level, tutorialIndex) is int step) Messenger.Broadcast(HomeUIManager.FtueStepMessage, step);
    }

    /// <summary>Puts the hints patch over the hints button's place at the right edge of the view.</summary>
    public void AdjustHintsPosition()
    {
        if (gameCamera is null && HasView) gameCamera = Camera.main;
        if (hintsPatch is null || gameCamera is null || hintsPatch.GetComponent<BoxCollider2D>() is not { } box) return;
        float right = gameCamera.ViewportToWorldPoint(new Vector2(1, 0)).X;
        var p = hintsPatch.transform.position;
        hintsPatch.transform.position = new Vector2(right - box.bounds.width / 2, p.Y);
    }
}
