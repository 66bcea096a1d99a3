namespace Pulp.Game;

/// <summary>Scene tags, animator trigger names and store keys, in one table so the scenes and the code agree.</summary>
public static class Tags
{
    public const string playerTag = "Player";
    public const string fruitTag = "Fruit";
    public const string comboNumTag = "ComboNumberText";
    public const string comboCanvasTag = "ComboCanvas";
    public const string comboTextLocations = "PossibleComboTextLocations";
    public const string bottomFruitLaunchers = "BottomFruitLaunchers";
    public const string sideFruitLaunchers = "SideFruitLaunchers";
    public const string cameraTag = "MainCamera";
    public const string gameControllerTag = "GameController";
    public const string freezeEffectGameObjectTag = "FreezeEffectGameObject";
    public const string frenzyEffectGameObjectTag = "FrenzyEffectGameObject";
    public const string twoTimesScoreEffectGameObjectTag = "TwoTimesScoreEffectGameObject";
    public const string playerMenuScoreText = "MenuScoreText";
    public const string playerMenuLevelText = "MenuLevelText";
    public const string PineappleTweenIcon = "PineappleTweenIcon";
    public const string cutFruitAnimationTrigger = "CutFruit";
    public const string GameMusicAudio = "GameMusic";
    public const string GameSfxAudio = "GameSfx";
    public const string FruitPools = "FruitPools";
    public const string OtherPools = "OtherPools";

    // The field's spelling is part of the scenes' vocabulary; the tag itself is spelled right.
    public const string DojoChnager = "DojoChanger";

    public const string comboAnimStringToHash = "PlayComboTween";

    public const string experience = "playerExperience";

    public const string highestArcadeScore = "highestArcadeModeScore";
    public const string highestClassicScore = "highestClassicModeScore";
    public const string highestRelaxScore = "highestRelaxModeScore";

    /// <summary>Carried by every bomb and power-up banana.</summary>
    public const string BombOrPowerUp = "BombOrPowerUp";

    /// <summary>Store keys read at start-up that belong to the settings (music mute, chosen background).</summary>
    public const string MutedAudioKey = "mutedAudio";
    public const string BackgroundKey = "BGint";

    /// <summary>Store key of the settings panel's "no ads" switch (1 = no ads).</summary>
    public const string NoAdsKey = "noAds";

    /// <summary>Resource path of the screen fader's cover template.</summary>
    public const string ScreenFaderPrefabPath = "Prefabs/KEPFaderPrefab(DontDestroyOnLoad)";
}
