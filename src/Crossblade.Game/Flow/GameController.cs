using System.Numerics;
using Crossblade.Game.Combatants;
using Crossblade.Game.Player;
using Crossblade.Game.Services;
using Crossblade.Game.UI;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Game.Flow;

/// <summary>
/// Runs the game: one lifetime of the game scene is one run. It loads the stored level, places the
/// player, starts the first wave, waits in MENU for the first press, runs play, and handles the
/// completed level, game over, revival and the scene reload. Waves, enemy queries and camera
/// staging live in the other parts of this class.
/// </summary>
public sealed partial class GameController : SceneSingleton<GameController>
{
    public enum GameState
    {
        NONE = 0,
        MENU = 1,
        PLAY = 2,
        WIN = 3,
        FAIL = 4,
    }

    public delegate void OnGateStateChangeEvent(GameState gameState);

    // ---- authored
    public bool cpiVideoMode;
    public List<UIGroup> hideUIElements = new();
    public int resetFromLevelOnStart;
    public bool hideEnemyHUDs;
    public Template? playerCharacterPrefab;
    public Node? playerPointer;
    public int maxLevel = 1;
    public VirtualCamera? playCam;
    public VirtualCamera? stageCam;
    public Vector3 attackMissedFollowOffset;
    public Vector3 attackFollowOffset;
    public Template? enemyPrefab;
    public Vector2 enemySpawnRange;
    public List<Template> enemyModels = new();
    public List<NPCData> NpcDataList = new();
    public List<CountryData> countryList = new();
    public PostProcessVolume? postProcessVolume;

    // ---- run time
    public Level? level;
    public int currentWaveIndex;
    public int waveEnemyIndex;
    public Vector3 playerCamDefaultFollowOffset;
    public GameState gameState = GameState.NONE;
    public PlayerCharacter? playerCharacter;

    /// <summary>Raised with the new state by <see cref="StartGame"/>, <see cref="GameOver"/> and <see cref="RevivePlayer"/>.</summary>
    public static event OnGateStateChangeEvent? OnGateStateChanged;

    /// <summary>True once this run's level has been completed (the award is paid once per run).</summary>
    public bool isLevelCompleted;

    /// <summary>The level number this run plays: the stored one, also when a random layout stands in for it.</summary>
    public int requestedLevelNumber;

    protected override void OnEnable()
    {
        Unit.OnUnitDead += OnUnitDead;
        PlayerCharacter.OnGateEntered += OnGateEntered;
    }

    protected override void OnDisable()
    {
        Unit.OnUnitDead -= OnUnitDead;
        PlayerCharacter.OnGateEntered -= OnGateEntered;
    }

    /// <summary>The start of the run, once, after every component of the scene has been created.</summary>
    protected override void OnStart()
    {
        gameState = GameState.MENU;
        if (resetFromLevelOnStart >= 1) PersistenceManager.SaveCurrentLevel(resetFromLevelOnStart);
        InstantiateLevel(PersistenceManager.GetCurrentLevel());
        InstantiatePlayer();
        StartLevel();
        var input = PlayerSwordInput.GetInstance();
        if (input.IsPresent())
        {
            input!.swordCenter = playerCharacter?.swordController?.swordHolder;
            PlayerSwordInput.Init();
        }
        if (playCam.IsPresent()) playerCamDefaultFollowOffset = playCam!.FollowOffset;
        TutorialManager.StartTutorial();
        var indicators = OnScreenIndicators.For(Engine);
        indicators.ClearElements();
        indicators.SwitchOn();
        CheckCPIVideoMode();
    }

    public void InstantiateLevel(int levelNumber)
    {
        level = null;
        requestedLevelNumber = levelNumber;
        ResetOpponentPicks();
        var instanceNode = TryInstantiateLevel(levelNumber);
        if (instanceNode == null)
        {
            int r = Engine.Random.Range(1, maxLevel + 1);
            instanceNode = TryInstantiateLevel(r);
            Engine.Log.Write("Level " + levelNumber + " is not implemented yet! Generating a random level");
            // Even the random pick can be missing from a damaged install; any playable level beats none.
            for (int n = 1; instanceNode == null && n <= maxLevel; n++) instanceNode = TryInstantiateLevel(n);
            if (instanceNode == null)
                throw new InvalidOperationException($"No level can be loaded: neither level {levelNumber} nor any of levels 1 to {maxLevel} has a usable level file.");
        }
        instanceNode.Position = Vector3.Zero;
        level = instanceNode.GetComponent<Level>();
    }

    /// <summary>
    /// The instance of level <paramref name="number"/>, or null when it has no usable template. The
    /// level files are checked as they are read, so a level that still fails to be built is a level
    /// like a missing one: said once in the log, and the run takes another.
    /// </summary>
    private Node? TryInstantiateLevel(int number)
    {
        var template = Engine.Resources.Load("LEVELS/Level-" + number);
        if (template == null) return null;
        try
        {
            var node = Engine.Scene.Instantiate(template);
            if (node.GetComponent<Level>() != null) return node;
            Engine.Scene.DestroyImmediate(node);
            Engine.Log.WriteOnce("level-unusable:" + number, $"Level {number} cannot be used: its template has no Level component on its root.");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            for (int i = Engine.Scene.Roots.Count - 1; i >= 0; i--)
                if (ReferenceEquals(Engine.Scene.Roots[i].SourceTemplate, template)) Engine.Scene.DestroyImmediate(Engine.Scene.Roots[i]);
            Engine.Log.WriteOnce("level-unusable:" + number, $"Level {number} cannot be built: {e.Message}");
        }
        return null;
    }

    public void InstantiatePlayer()
    {
        if (playerCharacterPrefab == null) throw new InvalidOperationException("The game controller has no player template.");
        var node = Engine.Scene.Instantiate(playerCharacterPrefab);
        var start = level?.playerLevelStartPoint.OrNull();
        if (start != null)
        {
            node.Position = start.Position;
            node.Rotation = start.Rotation;
        }
        playerCharacter = node.GetComponent<PlayerCharacter>()
            ?? throw new InvalidOperationException("The player template has no PlayerCharacter on its root.");
        if (level?.jumpMotion is { } motion) playerCharacter.method = motion;
        if (playCam.IsPresent())
        {
            playCam!.FollowTarget = playerCharacter.cameraFollowTarget;
            playCam.LookAtTarget = playerCharacter.cameraFollowTarget;
        }
        if (stageCam.IsPresent())
        {
            stageCam!.FollowTarget = playerCharacter.Node;
            stageCam.LookAtTarget = playerCharacter.Node;
        }
    }

    public void StartLevel()
    {
        if (level != null && currentWaveIndex < level.waves.Count) StartWave(level.waves[currentWaveIndex]);
        playerCharacter?.Init(null, currentWaveIndex);
        UIPlayerHUD.GetInstance().OrNull()?.Init();
    }

    public void CheckCPIVideoMode()
    {
        if (!cpiVideoMode) return;
        for (int i = 0; i < hideUIElements.Count; i++)
            if (hideUIElements[i].IsPresent()) hideUIElements[i].Alpha = 0f;
        if (playCam.IsPresent()) playCam!.FieldOfView = 65f;
        if (hideEnemyHUDs) OnScreenIndicators.For(Engine).HideCanvas();
    }

    /// <summary>The per-frame check: the first press in MENU starts play, a quick click as well as a held press.</summary>
    protected override void OnUpdate()
    {
        if (gameState == GameState.MENU && (PlayerSwordInput.IsPlayerInputActive() || PlayerSwordInput.WasPressedThisFrame())) StartGame();
    }

    public void StartGame()
    {
        gameState = GameState.PLAY;
        OnGateStateChanged?.Invoke(GameState.PLAY);
        playerCharacter?.Activate(true);
        TutorialManager.StopTutorial();
        PlayerSwordInput.GetInstance().OrNull()?.SuspenseInput();
        OnScreenIndicators.For(Engine).ShowCanvas();
    }

    public void LevelCompleted()
    {
        // The finish stays in place; walking into it twice must not pay the level twice.
        if (isLevelCompleted) return;
        isLevelCompleted = true;
        int award = level?.GetTotalEnemyHPInLevel() ?? 0;
        // At the integer limit money and level stay there: a wrapped sum would lose the progress.
        PersistenceManager.SaveMoney(Saturating.Add(PersistenceManager.GetMoney(), award));
        PersistenceManager.SaveCurrentLevel(Saturating.Add(PersistenceManager.GetCurrentLevel(), 1));
        ChangeSaturationToMonochrome();
        UIPlayerHUD.GetInstance().OrNull()?.HideGamePlayHUD();
        UIPopupManager.ShowPopup(UIPopupManager.PopupType.WIN);
        Engine.Log.Write("Level Completed! New Level is:" + PersistenceManager.GetCurrentLevel());
        HapticManager.Success();
    }

    public static void GameOver()
    {
        var controller = instance.OrNull();
        if (controller == null) return;
        PlayerSwordInput.GetInstance().OrNull()?.SuspenseInput();
        UIPopupManager.ShowPopup(UIPopupManager.PopupType.FAIL)?.Init();
        controller.gameState = GameState.FAIL;
        OnGateStateChanged?.Invoke(GameState.FAIL);
        HapticManager.Failure();
        controller.ChangeSaturationToMonochrome();
        UIPlayerHUD.GetInstance().OrNull()?.HideGamePlayHUD();
        OnScreenIndicators.For(controller.Engine).HideCanvas();
    }

    public void RevivePlayer()
    {
        playerCharacter?.Revive();
        gameState = GameState.PLAY;
        OnGateStateChanged?.Invoke(GameState.PLAY);
        UIPlayerHUD.GetInstance().OrNull()?.RevivePlayerHP();
        ChangeSaturationToNormal();
        UIPlayerHUD.GetInstance().OrNull()?.ShowGamePlayHUD();
        OnScreenIndicators.For(Engine).ShowCanvas();
    }

    /// <summary>Ends this run: the game scene is built again at the end of the frame.</summary>
    public void ReloadScene() => Engine.Scene.RequestReload();

    public void OpenSettingsPopup() => UIPopupManager.ShowPopup(UIPopupManager.PopupType.SETTING);

    /// <summary>The keyboard's back key: closes the settings when they are open, opens them otherwise.</summary>
    public void OnBackPressed()
    {
        var open = UIPopupManager.FindOpen<UISettings>();
        if (open != null) open.Close();
        else OpenSettingsPopup();
    }

    public static GameController? GetInstance() => instance;

    public static PlayerCharacter? GetPlayer() => instance.OrNull()?.playerCharacter.OrNull();

    public static GameState GetGameState() => instance.OrNull()?.gameState ?? GameState.NONE;

    public Level? GetCurrentLevel() => level;
}
