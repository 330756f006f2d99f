/*
 * Sends pointer and key states through the engine's InputSystem, so a tap reaches whatever lies on
 * top at that point instead of calling a button's handler directly. Tap aims at the centre of a
 * component's screen rectangle. Tests then step the engine long enough for screens to open or
 * close and check which scenes and callbacks resulted.
 */
using DigitRun.Engine;
using Quillmoren.ScenesManager;

namespace Game.Tests.Frame;

/// <summary>Real presses through the event system: the input shield, the dimming shield and the popup's buttons.</summary>
public class PointerTests
{
    private static GameEngine Start() => FrameDemoStart.Start();

    private static void Tap(GameEngine engine, Component target) => Tap(engine, target.Node.GetComponent<RectTransform>()!.GetScreenRect().center);

    private static void Tap(GameEngine engine, System.Numerics.Vector2 at)
    {
        var input = engine.GetSystem<InputSystem>();
        // Press and release get a frame each, so the event system sees the pointer go down and
        // come up; fed within one frame, the press would be overwritten before it was read.
        input.FeedPointer(at, true);
        engine.Step(1);
        input.FeedPointer(at, false);
        engine.Step(1);
    }

    [Fact]
    public void A_tap_on_ok_closes_the_popup_but_not_while_it_is_still_opening()
    {
        using var engine = Start();
        int answered = 0;
        Manager.Add(PopupController.POPUP_SCENE_NAME, new PopupData(PopupType.OK, "Hi", () => answered++, null));
        // Stopping at the first frame where the popup exists leaves it still opening, with the
        // input shield up.
        engine.StepUntil(() => Node.FindObjectOfType<PopupController>() is not null, "the popup opening");
        var popup = Node.FindObjectOfType<PopupController>()!;
        Assert.True(Manager.Object!.ShieldActive);
        Tap(engine, popup.m_OkButton!);
        // The wait shows that the blocked tap is dropped and not merely delayed, and it lets the
        // opening finish so the next tap can work.
        engine.StepSeconds(0.6);
        Assert.Equal(0, answered);
        Assert.False(popup.IsDestroyed);

        Tap(engine, popup.m_OkButton!);
        engine.StepSeconds(0.6);
        Assert.Equal(1, answered);
        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void The_dimming_shield_catches_taps_on_the_screen_below()
    {
        using var engine = Start();
        int settingsOpened = 0;
        var gear = Node.Find("SettingsButton")!.GetComponent<Button>()!;
        // The extra listener catches a click on the gear even if no settings scene came of it.
        gear.onClick.AddListener(() => settingsOpened++);
        Manager.Add(PopupController.POPUP_SCENE_NAME, new PopupData(PopupType.OK, "Hi", null, null));
        engine.StepSeconds(0.8);
        Tap(engine, gear);
        engine.StepSeconds(0.3);
        Assert.Equal(0, settingsOpened);
        Assert.Null(SceneManager.GetSceneByName(SettingController.SETTING_SCENE_NAME));
    }

    [Fact]
    public void Demo_buttons_open_their_screens()
    {
        using var engine = Start();
        Tap(engine, Node.Find("SETTINGSButton")!.GetComponent<Button>()!);
        engine.StepSeconds(0.8);
        Assert.NotNull(SceneManager.GetSceneByName(SettingController.SETTING_SCENE_NAME));
        Tap(engine, Node.Find("CloseButton")!.GetComponent<Button>()!);
        engine.StepSeconds(0.8);
        Assert.Null(SceneManager.GetSceneByName(SettingController.SETTING_SCENE_NAME));

        Tap(engine, Node.Find("NEXTSCENEButton")!.GetComponent<Button>()!);
        engine.StepSeconds(1);
        Assert.Equal(FrameDemoSecondController.FRAMEDEMO2_SCENE_NAME, Manager.MainController!.SceneName());
        engine.GetSystem<InputSystem>().FeedKey(Key.Escape, true);
        engine.Step(1);
        engine.GetSystem<InputSystem>().FeedKey(Key.Escape, false);
        engine.StepSeconds(1);
        Assert.Equal(FrameDemoController.FRAMEDEMO_SCENE_NAME, Manager.MainController!.SceneName());
    }
}
