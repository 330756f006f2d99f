using DigitRun.Engine;
using DigitRun.Engine.Raylib;

namespace DigitRun.App.WarmUp;

/// <summary>
/// The warm-up that keeps the first play screen smooth, under one switch (--no-warm-up turns all of it off): while the
/// loading screen waits out its minimum time, the play screen is played once unseen on a hidden engine and the rest of
/// the window's code is compiled ahead (<see cref="PlaySceneWarmUp"/>), and the frames with an empty 3D view prepare the
/// first 3D view's framebuffers and shaders (<see cref="FirstViewWarmUp"/>).
/// </summary>
public static class WarmUpSwitch
{
    /// <summary>Whether this run warms up (on unless --no-warm-up).</summary>
    public static bool IsOn(AppOptions options) => !options.NoWarmUp;

    /// <summary>
    /// The hidden play-through and the code compiled ahead, for a run that starts at the loading screen; called before
    /// the window opens, which takes a few hundred milliseconds the warm-up can use.
    /// </summary>
    public static void StartPlayThrough(AppOptions options)
    {
        if (!options.Boots || !IsOn(options)) { return; }
        // The window's renderer (its first frame comes next) and the stand-ins (overlays, ad network) run only in the
        // player's engine; the ads layer starts a moment into the loading screen and shows its banner with the play screen.
        // The loading screen's own code comes first: the window's first frame runs it, a few hundred methods, soon after.
        PlaySceneWarmUp.JsonRecords.Add(() => DigitRun.Platform.ConsentJsonContext.Stored);
        PlaySceneWarmUp.Precompiled.Add(PlaySceneWarmUp.PrecompileSet.Of(typeof(MainController), typeof(MainScene), typeof(UmpHandler)));
        PlaySceneWarmUp.Precompiled.Add(new(typeof(MainController).Assembly, "Quillmoren.Ump"));
        PlaySceneWarmUp.Precompiled.Add(new(typeof(MainController).Assembly, "Quillmoren.Utils"));
        PlaySceneWarmUp.Precompiled.Add(new(typeof(MainController).Assembly, "Quillmoren.FirebaseManagerNS"));
        // The engine's interface, which draws that screen (the hidden engine reaches it only later).
        PlaySceneWarmUp.Precompiled.Add(PlaySceneWarmUp.PrecompileSet.Of(typeof(Canvas), typeof(CanvasGroup), typeof(RectTransform), typeof(Graphic),
            typeof(Image), typeof(Text), typeof(RectF), typeof(Sprite), typeof(SpriteDraw), typeof(UiRenderer), typeof(UiLayout), typeof(EventSystem),
            typeof(Selectable), typeof(Button), typeof(Ui), typeof(UiTween), typeof(Tweens)));
        // The window's renderer, with the steps the loading screen's frames prepare its first 3D view with.
        PlaySceneWarmUp.Precompiled.Add(new(typeof(RaylibHost).Assembly));
        PlaySceneWarmUp.Precompiled.Add(PlaySceneWarmUp.PrecompileSet.Of(typeof(FirstViewWarmUp)));
        PlaySceneWarmUp.Precompiled.Add(new(typeof(DigitRun.Platform.PlatformSettings).Assembly));
        PlaySceneWarmUp.Precompiled.Add(new(typeof(MainController).Assembly, "Quillmoren.AdMob"));
        PlaySceneWarmUp.Precompiled.Add(new(typeof(MainController).Assembly, "Quillmoren.AdsMediation"));
        _ = PlaySceneWarmUp.Start();
    }

    /// <summary>What the window's empty frames prepare the first 3D view with, for any first screen; null when the warm-up is off.</summary>
    public static IViewWarmUp? ForView(AppOptions options) => IsOn(options) ? new FirstViewWarmUp() : null;
}
