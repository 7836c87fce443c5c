namespace Duskward.Game.Translation;

/// <summary>
/// Every text key the game looks up: the messages its code asks for and the keys that the
/// scenes' labels name. Each language file holds all of them.
/// </summary>
public static class TextKeys
{
    // Hints of the hurdles and the exit door when touched too early.
    public const string Code = "CodeID";
    public const string Crowbar = "CrowbarID";
    public const string Key = "KeyID";
    public const string Pliers = "PliersID";
    public const string PowerCut = "PowerCutID";
    public const string Door = "DoorID";

    // What the player is told on picking up each tool.
    public const string KeyFound = "KeyFoundID";
    public const string CodeFound = "CodeFoundID";
    public const string CrowbarFound = "CrowbarFoundID";
    public const string PliersFound = "PliersFoundID";
    // What a player who has just woken up is told to do.
    public const string WakeUp = "WakeUpID";

    // Closing texts of the escape; one is drawn at random.
    public const string Escape1 = "EscID_1";
    public const string Escape2 = "EscID_2";
    public const string Escape3 = "EscID_3";
    public const string Escape4 = "EscID_4";
    public const string Escape5 = "EscID_5";
    public const string Escape6 = "EscID_6";

    /// <summary>The six closing texts, in order.</summary>
    public static readonly string[] Escape = [Escape1, Escape2, Escape3, Escape4, Escape5, Escape6];

    // Buttons shared by several screens (pause menu, game-over screen, settings, widget screens).
    public const string ButtonRetry = "ButtonRetryID";
    public const string ButtonMainMenu = "ButtonMainMenuID";
    public const string ButtonBack = "ButtonBackID";
    public const string ButtonClose = "ButtonCloseID";
    public const string ButtonYes = "ButtonYesID";
    public const string ButtonNo = "ButtonNoID";

    // Main menu. The title "Duskward" is the game's name and is not translated.
    public const string MenuPlay = "MenuPlayID";
    public const string MenuSettings = "MenuSettingsID";
    public const string MenuLanguage = "MenuLanguageID";
    public const string MenuRate = "MenuRateID";
    public const string MenuShare = "MenuShareID";
    public const string MenuMoreGames = "MenuMoreGamesID";
    public const string MenuQuit = "MenuQuitID";
    public const string MenuLoading = "MenuLoadingID";
    public const string MenuTagline = "MenuTaglineID";
    public const string MenuOptions = "MenuOptionsID";
    /// <summary>The notice after a share on the desktop: what went to the clipboard.</summary>
    public const string ShareCopied = "ShareCopiedID";

    // Settings (main menu settings panel and the pause menu).
    public const string SettingsTitle = "SettingsTitleID";
    public const string SettingsSensitivity = "SettingsSensitivityID";
    public const string SettingsSound = "SettingsSoundID";
    public const string SettingsMusic = "SettingsMusicID";
    public const string SettingsCaptions = "SettingsCaptionsID";
    public const string SettingsInvertLook = "SettingsInvertLookID";
    public const string SettingsReduceMotion = "SettingsReduceMotionID";
    public const string SettingsShadows = "SettingsShadowsID";
    public const string ShadowsOff = "ShadowsOffID";
    public const string ShadowsLow = "ShadowsLowID";
    public const string ShadowsHigh = "ShadowsHighID";
    public const string SettingsFieldOfView = "SettingsFieldOfViewID";
    public const string SettingsBrightness = "SettingsBrightnessID";
    public const string SettingsFullscreen = "SettingsFullscreenID";
    public const string SettingsTouchControls = "SettingsTouchControlsID";
    public const string SettingsControls = "SettingsControlsID";
    public const string SettingsPressKey = "SettingsPressKeyID";
    public const string SettingsKeyConflict = "SettingsKeyConflictID";
    public const string ActionForward = "ActionForwardID";
    public const string ActionBack = "ActionBackID";
    public const string ActionLeft = "ActionLeftID";
    public const string ActionRight = "ActionRightID";
    public const string ActionInteract = "ActionInteractID";
    public const string ActionPause = "ActionPauseID";
    public const string ActionOverlay = "ActionOverlayID";
    public const string SettingsRenderScale = "SettingsRenderScaleID";

    // Pause menu; its other controls use the shared buttons and the settings labels.
    public const string PauseTitle = "PauseTitleID";
    public const string PauseResume = "PauseResumeID";

    // Game-over screen.
    public const string GameOverTitle = "GameOverTitleID";
    public const string GameOverText = "GameOverTextID";

    // Escape end screen; the closing text itself is one of Escape.
    public const string EndTitle = "EndTitleID";

    // Touch controls and the supplies.
    public const string HintThrowMeat = "HintThrowMeatID";
    public const string HintThrowClock = "HintThrowClockID";
    public const string SupplyEmpty = "SupplyEmptyID";
    public const string SupplyWatchAd = "SupplyWatchAdID";
    public const string SupplyNoAd = "SupplyNoAdID";

    // Rating panel.
    public const string RateTitle = "RateTitleID";
    public const string RateQuestion = "RateQuestionID";
    public const string RateSubmit = "RateSubmitID";
    public const string RateLater = "RateLaterID";
    public const string RateThanks = "RateThanksID";
    public const string RateReview = "RateReviewID";

    // Language menu. The buttons name each language in its own language and are not translated.
    public const string LanguageTitle = "LanguageTitleID";

    // The notice shown when the game could not be saved.
    public const string SaveFailed = "SaveFailedID";

    // Widget screens. The settings screen's title is SettingsTitle; the main screen's settings
    // button is MenuSettings; close, yes and no are the shared buttons.
    public const string WidgetMiniGame = "WidgetMiniGameID";
    public const string WidgetMiniGameHint = "WidgetMiniGameHintID";
    public const string WidgetAudio = "WidgetAudioID";
    public const string WidgetGame = "WidgetGameID";
    public const string WidgetSave = "WidgetSaveID";
    public const string WidgetAudioTitle = "WidgetAudioTitleID";
    public const string WidgetGameTitle = "WidgetGameTitleID";
    public const string WidgetSaveTitle = "WidgetSaveTitleID";
    public const string WidgetSaveQuestion = "WidgetSaveQuestionID";
    public const string WidgetPopUpTitle = "WidgetPopUpTitleID";
    public const string WidgetPopUpText = "WidgetPopUpTextID";

    // Captions of the significant sounds, shown at the bottom of the screen while captions are on.
    public const string CaptionFootsteps = "CaptionFootstepsID";
    public const string CaptionShriek = "CaptionShriekID";
    public const string CaptionEating = "CaptionEatingID";
    public const string CaptionWrithing = "CaptionWrithingID";
    public const string CaptionClock = "CaptionClockID";
    public const string CaptionLocked = "CaptionLockedID";
    public const string CaptionTool = "CaptionToolID";
    public const string CaptionHurdle = "CaptionHurdleID";
    public const string CaptionSeen = "CaptionSeenID";

    // The difficulty: offered before the first night, and a row of the game settings.
    public const string DifficultyTitle = "DifficultyTitleID";
    public const string SettingsDifficulty = "SettingsDifficultyID";
    public const string DifficultyEasy = "DifficultyEasyID";
    public const string DifficultyNormal = "DifficultyNormalID";
    public const string DifficultyHard = "DifficultyHardID";
    public const string DifficultyEasyLine = "DifficultyEasyLineID";
    public const string DifficultyNormalLine = "DifficultyNormalLineID";
    public const string DifficultyHardLine = "DifficultyHardLineID";
    // ...the escape's sound scene over the black, the death's struggle, the player's body and the house.
    public const string CaptionEscapeBolts = "CaptionEscBoltsID";
    public const string CaptionEscapeDoor = "CaptionEscDoorID";
    public const string CaptionEscapeRun = "CaptionEscRunID";
    public const string CaptionEscapeGravel = "CaptionEscGravelID";
    public const string CaptionEscapeGrass = "CaptionEscGrassID";
    public const string CaptionEscapeRoad = "CaptionEscRoadID";
    public const string CaptionEscapeRain = "CaptionEscRainID";
    public const string CaptionEscapeBreath = "CaptionEscBreathID";
    public const string CaptionEscapeCalm = "CaptionEscCalmID";
    public const string CaptionEscapeShaking = "CaptionEscShakingID";
    public const string CaptionEscapeWalk = "CaptionEscWalkID";
    public const string CaptionEscapeCry = "CaptionEscCryID";
    public const string CaptionEscapeStumble = "CaptionEscStumbleID";
    public const string CaptionEscapeLights = "CaptionEscLightsID";
    public const string CaptionEscapeGrowl = "CaptionEscGrowlID";
    public const string CaptionEscapeSlam = "CaptionEscSlamID";
    public const string CaptionEscapeScream = "CaptionEscScreamID";
    public const string CaptionEscapeSteps = "CaptionEscStepsID";
    public const string CaptionEscapeBirds = "CaptionEscBirdsID";
    public const string CaptionEscapeQuiet = "CaptionEscQuietID";
    public const string CaptionStruggle = "CaptionStruggleID";
    public const string CaptionHeartStops = "CaptionHeartStopsID";
    public const string CaptionHeartbeat = "CaptionHeartbeatID";
    public const string CaptionBreath = "CaptionBreathID";

    // Something usable touched from too far away.
    public const string TooFar = "TooFarID";
    // The record of nights on the main menu.
    public const string StatsTitle = "StatsTitleID";
    public const string StatsEscapes = "StatsEscapesID";
    public const string StatsDeaths = "StatsDeathsID";
    public const string StatsBest = "StatsBestID";
    public const string CaptionGrowl = "CaptionGrowlID";
    public const string CaptionMonsterBreath = "CaptionMonsterBreathID";
    public const string CaptionCreak = "CaptionCreakID";
    public const string CaptionKnock = "CaptionKnockID";

    // Sprinting and crouching: the settings' names of their keys, and the caption of a winded player's breath.
    public const string ActionSprint = "ActionSprintID";
    public const string ActionCrouch = "ActionCrouchID";

    // Key names, the controller, the display settings, the pause menu's additions, store and advert notices.
    public const string KeySpace = "KeySpaceID";
    public const string KeyTab = "KeyTabID";
    public const string KeyEscape = "KeyEscapeID";
    public const string KeyShift = "KeyShiftID";
    public const string KeyControl = "KeyControlID";
    public const string KeyAlt = "KeyAltID";
    public const string KeyLeftSide = "KeyLeftSideID";
    public const string KeyRightSide = "KeyRightSideID";
    public const string WidgetLucky = "WidgetLuckyID";
    public const string WidgetMiniGamePadHint = "WidgetMiniGamePadHintID";
    public const string WidgetDisplay = "WidgetDisplayID";
    public const string WidgetDisplayTitle = "WidgetDisplayTitleID";
    public const string WidgetControlsTitle = "WidgetControlsTitleID";
    public const string SettingsWindowMode = "SettingsWindowModeID";
    public const string WindowModeWindowed = "WindowModeWindowedID";
    public const string WindowModeBorderless = "WindowModeBorderlessID";
    public const string WindowModeFullscreen = "WindowModeFullscreenID";
    public const string SettingsResolution = "SettingsResolutionID";
    public const string SettingsVsync = "SettingsVsyncID";
    public const string SettingsFrameCap = "SettingsFrameCapID";
    public const string FrameCapUnlimited = "FrameCapUnlimitedID";
    public const string SettingsQuality = "SettingsQualityID";
    public const string QualityLow = "QualityLowID";
    public const string QualityMedium = "QualityMediumID";
    public const string QualityHigh = "QualityHighID";
    public const string QualityCustom = "QualityCustomID";
    public const string SettingsKeyboard = "SettingsKeyboardID";
    public const string SettingsPad = "SettingsPadID";
    public const string SettingsPadSensitivity = "SettingsPadSensitivityID";
    public const string SettingsPadDeadZone = "SettingsPadDeadZoneID";
    public const string SettingsPadInvert = "SettingsPadInvertID";
    public const string SettingsPadCurve = "SettingsPadCurveID";
    public const string PadCurveLinear = "PadCurveLinearID";
    public const string PadCurveSmooth = "PadCurveSmoothID";
    public const string PadCurvePrecise = "PadCurvePreciseID";
    public const string SettingsPressButton = "SettingsPressButtonID";
    public const string PadButtonConflict = "PadButtonConflictID";
    public const string PadStart = "PadStartID";
    public const string PadSelect = "PadSelectID";
    public const string PadDpad = "PadDpadID";
    public const string PadDisconnected = "PadDisconnectedID";
    public const string PadConnected = "PadConnectedID";
    public const string PauseSettings = "PauseSettingsID";
    public const string PauseControls = "PauseControlsID";
    public const string PauseQuit = "PauseQuitID";
    public const string QuitConfirmTitle = "QuitConfirmTitleID";
    public const string QuitConfirmText = "QuitConfirmTextID";
    public const string StoreOpening = "StoreOpeningID";
    public const string StoreFailed = "StoreFailedID";
    public const string SupplyAdLoading = "SupplyAdLoadingID";
    public const string SupplyAdNone = "SupplyAdNoneID";
    public const string AdCardAdvert = "AdCardAdvertID";
    public const string AdCardReward = "AdCardRewardID";
    public const string AdCardRewardIn = "AdCardRewardInID";
    public const string AdCardEndsIn = "AdCardEndsInID";
    public const string AdCardEarned = "AdCardEarnedID";
    public const string AdCardThanks = "AdCardThanksID";
    public const string AdCardSkip = "AdCardSkipID";
    // How to come out of a hiding place, with the key or pad button to press, or on a touch screen.
    public const string HideLeave = "HideLeaveID";
    public const string HideLeaveTap = "HideLeaveTapID";
    // The game-over screen: how long the night lasted ("You lasted 1:23").
    public const string GameOverLasted = "GameOverLastedID";
    // Said when the hint hand's cupboard door is first touched.
    public const string HintSearch = "HintSearchID";

    /// <summary>Every key above, in the order the language files list them.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        Code, Crowbar, Key, Pliers, PowerCut, Door,
        KeyFound, CodeFound, CrowbarFound, PliersFound, WakeUp,
        Escape1, Escape2, Escape3, Escape4, Escape5, Escape6,
        ButtonRetry, ButtonMainMenu, ButtonBack, ButtonClose, ButtonYes, ButtonNo,
        MenuPlay, MenuSettings, MenuLanguage, MenuRate, MenuShare, MenuMoreGames, MenuQuit, MenuLoading, MenuTagline, MenuOptions, ShareCopied,
        SettingsTitle, SettingsSensitivity, SettingsSound, SettingsMusic,
        SettingsCaptions, SettingsInvertLook, SettingsFieldOfView, SettingsBrightness, SettingsFullscreen, SettingsTouchControls, SettingsControls, SettingsPressKey, SettingsKeyConflict, ActionForward, ActionBack, ActionLeft, ActionRight, ActionInteract, ActionPause, ActionOverlay, SettingsRenderScale,
        PauseTitle, PauseResume,
        GameOverTitle, GameOverText,
        EndTitle,
        HintThrowMeat, HintThrowClock, SupplyEmpty, SupplyWatchAd, SupplyNoAd,
        RateTitle, RateQuestion, RateSubmit, RateLater, RateThanks, RateReview,
        LanguageTitle,
        SaveFailed,
        WidgetMiniGame, WidgetMiniGameHint, WidgetAudio, WidgetGame, WidgetSave,
        WidgetAudioTitle, WidgetGameTitle, WidgetSaveTitle, WidgetSaveQuestion,
        WidgetPopUpTitle, WidgetPopUpText,
        CaptionFootsteps, CaptionShriek, CaptionEating, CaptionWrithing, CaptionClock, CaptionLocked, CaptionTool, CaptionHurdle,
        CaptionSeen,
        DifficultyTitle, SettingsDifficulty, DifficultyEasy, DifficultyNormal, DifficultyHard,
        DifficultyEasyLine, DifficultyNormalLine, DifficultyHardLine,
        ActionSprint, ActionCrouch, CaptionBreath,
        TooFar, StatsTitle, StatsEscapes, StatsDeaths, StatsBest,
        CaptionEscapeBolts, CaptionEscapeDoor, CaptionEscapeRun, CaptionEscapeGravel, CaptionEscapeGrass, CaptionEscapeRoad, CaptionEscapeRain, CaptionEscapeBreath, CaptionEscapeCalm, CaptionEscapeShaking,
        CaptionEscapeWalk, CaptionEscapeCry, CaptionEscapeStumble, CaptionEscapeLights, CaptionEscapeGrowl, CaptionEscapeSlam, CaptionEscapeScream, CaptionEscapeSteps, CaptionEscapeBirds, CaptionEscapeQuiet, CaptionStruggle,
        CaptionHeartStops, CaptionHeartbeat, CaptionGrowl, CaptionMonsterBreath, CaptionCreak, CaptionKnock,
        KeySpace, KeyTab, KeyEscape, KeyShift, KeyControl, KeyAlt, KeyLeftSide, KeyRightSide, WidgetLucky, WidgetMiniGamePadHint, WidgetDisplay,
        WidgetDisplayTitle, WidgetControlsTitle, SettingsWindowMode, WindowModeWindowed, WindowModeBorderless, WindowModeFullscreen, SettingsResolution,
        SettingsVsync, SettingsFrameCap, FrameCapUnlimited, SettingsQuality, QualityLow, QualityMedium, QualityHigh, QualityCustom, SettingsKeyboard,
        SettingsPad, SettingsPadSensitivity, SettingsPadDeadZone, SettingsPadInvert, SettingsPadCurve, PadCurveLinear, PadCurveSmooth, PadCurvePrecise,
        SettingsPressButton, PadButtonConflict, PadStart, PadSelect, PadDpad, PadDisconnected, PadConnected, PauseSettings, PauseControls, PauseQuit,
        QuitConfirmTitle, QuitConfirmText, StoreOpening, StoreFailed, SupplyAdLoading, SupplyAdNone, AdCardAdvert, AdCardReward, AdCardRewardIn, AdCardEndsIn,
        AdCardEarned, AdCardThanks, AdCardSkip,
        SettingsReduceMotion,
        SettingsShadows, ShadowsOff, ShadowsLow, ShadowsHigh,
        HideLeave, HideLeaveTap, GameOverLasted, HintSearch,
    ];
}
