using System.Numerics;
using Crossblade.Game.Art.Sounds;
using Crossblade.Game.Combatants;
using Crossblade.Game.Feedback;
using Crossblade.Game.Flow;
using Crossblade.Game.Player;
using Crossblade.Game.Services;
using Crossblade.Game.Sword;
using Crossblade.Game.UI;
using Crossblade.Platform;
using Crossblade.Platform.Audio;
using Crossblade.Platform.Effects;
using Crossblade.Platform.Rendering;
using Crossblade.Platform.Scene;
using Crossblade.Platform.UI;

namespace Crossblade.Game.Content;

/// <summary>
/// Builds the game scene: the cameras, the light, the colour grading, the managers and the game
/// controller with its authored values. Called for the first run and after every reload.
/// </summary>
internal static class GameScene
{
    /// <summary>The mixer group every sound effect plays into.</summary>
    public const string SfxGroup = "SFX";

    // Popups are drawn over the HUD and the tutorial.
    private const int PopupCanvasOrder = 20;

    private const int AudioSourceCount = 8;

    /// <summary>
    /// Makes what the scene needs made once per process before it is first built: every sound
    /// effect, so that none is made in the middle of a fight.
    /// </summary>
    public static void PrepareArt() => GameSounds.Prepare();

    public static void Build(Engine engine, GameContent content)
    {
        var scene = engine.Scene;
        var t = content.Tuning;

        // Start-up integrations live across reloads; their second copies remove themselves.
        scene.CreateNode("IDFAManager").AddComponent<IDFAManager>();
        scene.CreateNode("SocialSdkInitializer").AddComponent<SocialSdkInitializer>();

        var cameraNode = scene.CreateNode("Main Camera");
        var camera = cameraNode.AddComponent(new Camera { FieldOfView = t.PlayCamFieldOfView });
        cameraNode.Position = new Vector3(0, 3, -6);

        var light = scene.CreateNode("Sun");
        light.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        light.AddComponent<DirectionalLight>();

        var post = scene.CreateNode("Post Processing").AddComponent<PostProcessVolume>();
        // What the duel shows of its exchanges: flashes, sparks, the hit vignette, the cut's glow, strike warnings.
        scene.CreateNode("Feedback").AddComponent(new DuelFeedback { postProcessVolume = post });
        EffectSystem.For(engine).MaxLiveParticles = t.MaxLiveParticles;

        var playCam = scene.CreateNode("PlayCam").AddComponent(new VirtualCamera
        {
            FollowOffset = t.PlayCamFollowOffset,
            LookAtOffset = t.PlayCamLookAtOffset,
            FieldOfView = t.PlayCamFieldOfView,
            OffsetInTargetHeading = true,
            Priority = 20,
            // The enemy the player duels is kept well inside the picture, and the camera turns to
            // it a little faster than the player does, so the enemy's swing stays in view too.
            FramingSpeed = 12f,
            FramingMargin = 0.12f,
        });
        var stageCam = scene.CreateNode("StageCam").AddComponent(new VirtualCamera
        {
            FollowOffset = t.StageCamFollowOffset,
            FieldOfView = t.StageCamFieldOfView,
            OffsetInTargetHeading = true,
            Priority = 10,
        });

        scene.CreateNode("PersistenceManager").AddComponent<PersistenceManager>();
        scene.CreateNode("ImpactReceiver").AddComponent<ImpactReceiver>();
        scene.CreateNode("HapticManager").AddComponent<HapticManager>();
        // Every effect is made before the first frame (once per process), never in the middle of a fight.
        GameSounds.Prepare();
        var audioManager = scene.CreateNode("AudioManager");
        audioManager.AddComponent(new AudioManager
        {
            audioSourceCount = AudioSourceCount,
            sfxAudioMixerGroup = AudioSystem.For(engine).Group(SfxGroup),
        });
        audioManager.AddComponent<EventSounds>();

        // The steering proxy is the node the player's sword chases. The whole window is the input
        // surface; its local origin is the bottom centre of the screen.
        var pointer = scene.CreateNode("PlayerPointer");
        var inputNode = scene.CreateNode("PlayerSwordInput");
        var inputArea = inputNode.AddComponent(new UIRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 0f) });
        inputNode.AddComponent(new PlayerSwordInput
        {
            camera = camera,
            proxy = pointer,
            inputArea = inputArea,
            swordCenterRadius = t.SwordCenterRadius,
            cameraSwordZ = t.CameraSwordZ,
            cameraSwordZOffsetMax = t.CameraSwordZOffsetMax,
            minY = t.SwordMinY,
        });

        var feedback = scene.CreateNode("Feedback");
        var w = t.Weight;
        feedback.AddComponent(new BlowWeight
        {
            enemyHitStop = w.EnemyHitStop,
            parryStop = w.ParryStop,
            playerHitStop = w.PlayerHitStop,
            slowMotionScale = w.SlowMotionScale,
            slowMotionLength = w.SlowMotionLength,
            slowMotionEaseBack = w.SlowMotionEaseBack,
        });
        var m = t.CameraMotion;
        feedback.AddComponent(new DuelCameraMotion
        {
            parryKickDegrees = m.ParryKickDegrees,
            parryKickLength = m.ParryKickLength,
            playerHitShakeDegrees = m.PlayerHitShakeDegrees,
            playerHitShakeMetres = m.PlayerHitShakeMetres,
            playerHitShakeLength = m.PlayerHitShakeLength,
            cutPunchReach = m.CutPunchReach,
            cutPunchFieldOfViewNarrowing = m.CutPunchFieldOfView,
            cutPunchLength = m.CutPunchLength,
        });
        scene.CreateNode("CutPieces").AddComponent(new CutPieces { cap = t.LivePieceCap });

        scene.CreateNode("StoredSettings").AddComponent(new StoredSettings { musicClipSource = static () => GameSounds.Music, sfxGroup = SfxGroup });
        var hud = HudTemplate.Build(scene, Math.Max(t.PlayerMaxHP, 1));
        // An enemy's panel stays clear of the HUD at the top of the screen, even over a far enemy.
        OnScreenIndicators.For(engine).TopInset = HudTemplate.Depth + StatusIndicatorTemplate.Reach;
        var tutorial = TutorialTemplate.Build(scene);
        var popupCanvas = scene.CreateNode("PopupCanvas");
        popupCanvas.AddComponent(new Canvas { SortOrder = PopupCanvasOrder });
        var popups = scene.CreateNode("Popups", popupCanvas);
        popups.AddComponent(UIRect.Stretched());
        popups.AddComponent(new UIPopupManager { popups = PopupTemplates.Table() });

        scene.CreateNode("GameController").AddComponent(new GameController
        {
            cpiVideoMode = t.CpiVideoMode,
            resetFromLevelOnStart = t.ResetFromLevelOnStart,
            hideEnemyHUDs = t.HideEnemyHUDs,
            playerCharacterPrefab = content.PlayerTemplate,
            playerPointer = pointer,
            maxLevel = t.MaxLevel,
            playCam = playCam,
            stageCam = stageCam,
            attackFollowOffset = t.AttackFollowOffset,
            attackMissedFollowOffset = t.AttackMissedFollowOffset,
            enemySpawnRange = t.EnemySpawnRange,
            enemyModels = new List<Template>(content.EnemyModels),
            NpcDataList = new List<GameController.NPCData>(content.Opponents),
            countryList = new List<GameController.CountryData>(content.Countries),
            postProcessVolume = post,
            // A video recording shows the play without the player's HUD and the tutorial's hint.
            hideUIElements = new List<UIGroup> { hud.Node.GetComponent<UIGroup>()!, tutorial.Node.GetComponent<UIGroup>() ?? tutorial.Node.AddComponent(new UIGroup()) },
            enemyPrefab = EnemyTemplate.Create(t, new EnemyTemplate.Parts
            {
                SpawnFX = EffectTemplates.Spawn,
                HitFX = EffectTemplates.Hit,
                MissFX = EffectTemplates.Miss,
                UnitDestroyedFX = EffectTemplates.UnitDestroyed,
                Faces = EnemyFaces.Materials(),
                StatusIndicator = StatusIndicatorTemplate.Template,
            }),
            enemyModelDifficulties = ModelDifficulties(content),
        });
    }

    // The models' difficulties in the order their templates are listed, known without building them.
    private static Dictionary<Template, EnemyCharacter.UnitDifficulty> ModelDifficulties(GameContent content)
    {
        var map = new Dictionary<Template, EnemyCharacter.UnitDifficulty>();
        var looks = EnemyModelTemplates.Looks();
        for (int i = 0; i < content.EnemyModels.Count && i < looks.Count; i++) map[content.EnemyModels[i]] = looks[i].Difficulty;
        return map;
    }
}
