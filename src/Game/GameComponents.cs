/*
 * Hands a ComponentRegistry the component types that layouts refer to by class name, plus parsers
 * for two value types used in layouts. One static method does all of it in a single pass and keeps
 * no state, so the registry passed in is the only thing changed. KP_Analytics is a component too
 * but is absent here, because KP_Analytics.Of adds it to its own object in code.
 */
using Engine.Content;

namespace Kettlepod;

/// <summary>Every game component type a layout may name, under its class name.</summary>
public static class GameComponents
{
    /// <summary>
    /// Types are given as type arguments, so deleting a class breaks the build here. Renaming one
    /// also changes the name a layout has to use, which the compiler cannot check.
    /// </summary>
    public static void Register(ComponentRegistry r)
    {
        // Application frame
        r.Register<KP_MainApp>();
        r.Register<Cam.KP_GameCamera>();
        r.Register<Utils.DebugLog>();
        r.Register<Base.KP_BaseView>();
        r.Register<Base.KP_BaseScene>();
        r.Register<Controls.KP_Button>();
        r.Register<Utils.KP_TextField>();
        r.Register<Loaders.KP_EmptyLoader>();
        r.Register<Loaders.KP_Loader>();
        r.Register<History.KP_SceneHistory>();
        r.Register<Base.KP_BasePopup>();
        r.Register<Popups.KP_GatingPopup>();
        r.Register<Popups.KP_PopupPreview>();
        r.Register<Popups.KP_GamePausedPopup>();
        r.Register<Popups.KP_GameQuitPopup>();
        r.Register<Popups.KP_ConfirmProfileDeletePopup>();
        r.Register<Popups.KP_CameraPopup>();
        r.Register<UI.KP_UIControls>();
        // OnCreate writes PLATFORM_ID twice, and the build constant comes last: a platform field
        // of Amazon (2) still ends as GooglePlay (1).
        r.Register<KP_BuildSettings>();
        // OnStart sets the same PLATFORM_ID from googlePlayBuild, so the later writer decides.
        // KP_Analytics.Setup reads the id through GetPlatform, so it has to be settled before
        // then.
        r.Register<OBBDownloader>();
        // On Android the SDK level picks the path: 23 loads the next scene only once storage is
        // granted, 28 loads it without asking, and 33 asks for audio but loads without waiting for
        // the answer.
        r.Register<AndroidLoader>();

        // Sound
        r.Register<Sound.KP_SoundManager>();
        r.Register<Sound.KP_SoundToggleControls>();

        // Front end
        r.Register<Scenes.KP_SplashScene>();
        r.Register<Scenes.PlaygroundScene>();
        r.Register<Scenes.KP_IntroTitle>();
        r.Register<Scenes.KP_TitleScene>();
        r.Register<Scenes.KP_Keyboard>();
        r.Register<Scenes.ProfileKeyboardInput>();
        r.Register<Scenes.KP_ProfileNamingScene>();
        r.Register<Scenes.KP_ProfileSelectionScene>();
        r.Register<Scenes.KP_ProfilePictureScene>();
        r.Register<Scenes.KP_MainMenuScene>();
        r.Register<MainMenuAnims>();
        r.Register<Games.MainMenu.MenuItemTimer>();
        r.Register<TitleSceneAnims>();
        r.Register<WuffleFaceAnim>();
        r.Register<UI.KP_CaptionKeepClear>();
        r.Register<UI.KP_TapReaction>();

        // The road of a play: intro, level select, badge award; the game framework's views; the tree game's intro,
        // help popup and faces
        r.Register<Games.Common.DifficultySelect>();
        r.Register<Games.Common.DifficultySelectPadlock>();
        r.Register<Games.Common.LevelSelect>();
        r.Register<Games.Common.Intro>();
        r.Register<IntroScene>();
        r.Register<OutroScene>();
        r.Register<LevelSelectScene>();
        r.Register<Games.LevelSelect.LevelSelectCharacter>();
        r.Register<Games.LevelSelect.CatAnim>();
        r.Register<BadgeAwardScene>();
        r.Register<AwardScene>();
        r.Register<Awards.AwardPic>();
        r.Register<Games.BadgeAward.BadgeAwardCharacter>();
        r.Register<GlimmerfirIntro>();
        r.Register<Games.Glimmerfir.GlimmerfirHelpPopup>();
        r.Register<Games.Glimmerfir.TinselWuffleFace>();
        r.Register<Games.Glimmerfir.TinselWuffleEyes>();

        // Carousel, tweens, fades, timers and the clock
        r.AddValueParser<Scenes.CarouselOffsets>(Scenes.CarouselOffsets.TryParse);
        // This registers a value rather than a component. TryParse is passed as a method group, so
        // its signature must keep matching the delegate AddValueParser takes.
        r.AddValueParser<Scenes.ScrollLimits>(Scenes.ScrollLimits.TryParse);
        r.Register<Scenes.KP_BaseCarousel>();
        r.Register<Scenes.KP_CarouselDataItem>();
        r.Register<Tweening.KP_TweenedItem>();
        r.Register<Utils.KP_FadeOut>();
        r.Register<Utils.KP_PinchZoom>();
        r.Register<Utils.DragRigidBody2D>();
        // This UI namespace lies under Games.Common and is not the one holding KP_UIControls, so
        // the full prefix is needed.
        r.Register<Games.Common.UI.KP_Timer>();
        r.Register<Games.Common.UI.CircularClock>();

        // Tree game: paintable pictures; screen grabs
        r.Register<Games.Glimmerfir.DrawingArea>();
        r.Register<Games.Glimmerfir.Drawing>();
        r.Register<Cam.KP_GrabCamera>();

        // Game framework: game scenes, animated figures, stickers and placement targets
        r.Register<Scenes.KP_GameScene>();
        r.Register<Scenes.KP_GameFinishedScene>();
        r.Register<Games.Common.Game>();
        r.Register<Games.Common.Sprites.AnimatedSprite>();
        r.Register<Games.Common.Engines.Sticker.KP_Sticker>();
        r.Register<Games.Common.Engines.Placement.PlacementTarget>();
        r.Register<Games.Common.Sprites.ContentPicture>();

        // Tree game scene
        r.Register<Games.Glimmerfir.GlimmerfirGameScene1>();
        r.Register<Games.Glimmerfir.Tree>();

        // The grown-ups' corner: the parents' area, information, help, web pages, settings
        r.Register<Scenes.KP_ParentsAreaScene>();
        r.Register<Scenes.ParentsAreaFooter>();
        r.Register<Scenes.KP_MoreInfoScene>();
        r.Register<Scenes.KP_HelpScene>();
        r.Register<Scenes.KP_WebViewGenericScene>();
        // The class name has no underscore after KP, unlike its neighbour KP_WebViewHandler, and a
        // layout must spell it the same way.
        r.Register<WebView.KPWebView>();
        r.Register<WebView.KP_WebViewHandler>();
        r.Register<Settings.KP_ParentsSettingsScene>();
        r.Register<Settings.KP_Slider>();
    }
}
