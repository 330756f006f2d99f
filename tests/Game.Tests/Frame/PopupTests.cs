/*
 * Exercises the popup, settings and internet-checker screens on the running frame demo. Open adds
 * a popup scene and waits out its animation, after which tests mostly invoke button events
 * directly and step the engine again, because closing is animated and answers arrive only after
 * the popup has hidden. Pausing goes through Time with named owners, so several tests check that
 * the time scale returns to 1 only when it should. CurrentPopupType is static and is what keeps
 * the checker from stacking no-internet popups.
 */
using DigitRun.Engine;
using Quillmoren.ScenesManager;
using Quillmoren.Utils;

namespace Game.Tests.Frame;

public class PopupTests
{
    private static GameEngine Start() => FrameDemoStart.Start();

    private static PopupController Open(GameEngine engine, PopupData? data)
    {
        Manager.Add(PopupController.POPUP_SCENE_NAME, data);
        engine.StepSeconds(0.6);
        // Earlier popups may still be open, so the last one found is taken as the one just added.
        return Node.FindObjectsOfType<PopupController>().Last();
    }

    /// <summary>Taps a play-screen settings button and waits for the settings screen to open.</summary>
    private static void OpenSettingsFromItsButton(GameEngine engine)
    {
        var button = new Node("SettingButton");
        button.AddComponent<Button>();
        // The Button is added first so that it is already on the node when SettingPanel arrives.
        button.AddComponent<SettingPanel>();
        button.GetComponent<Button>()!.onClick.Invoke();
        engine.StepSeconds(0.6);
    }

    /// <summary>
    /// Uses activeInHierarchy, so a button that is on by itself but sits inside a hidden layout
    /// counts as not shown, and so does a missing one.
    /// </summary>
    private static bool Active(Component? c) => c is not null && c.Node.activeInHierarchy;

    /// <summary>
    /// NONE gets the same layout as OK. NO_CONNECTION offers no button at all, which leaves the
    /// player no way to dismiss it by hand.
    /// </summary>
    [Theory]
    // type, normal, policy, no-internet panel, ok, yes, no
    [InlineData(PopupType.OK, true, false, false, true, false, false)]
    [InlineData(PopupType.YES_NO, true, false, false, false, true, true)]
    [InlineData(PopupType.NO_CONNECTION, false, false, true, false, false, false)]
    [InlineData(PopupType.POLICY, false, true, false, true, false, false)]
    [InlineData(PopupType.NONE, true, false, false, true, false, false)]
    public void Each_type_shows_its_layout(PopupType type, bool normal, bool policy, bool noInternet, bool ok, bool yes, bool no)
    {
        using var engine = Start();
        var popup = Open(engine, new PopupData(type, "TITLE", "text", null, null));
        Assert.Equal(normal, popup.Normal!.activeSelf);
        Assert.Equal(policy, popup.Policy!.activeSelf);
        Assert.Equal(noInternet, popup.NoInternet!.activeSelf);
        Assert.Equal(new[] { ok, yes, no }, new[] { Active(popup.m_OkButton), Active(popup.m_YesButton), Active(popup.m_NoButton) });
        // Only NO_CONNECTION is remembered as the current type; other popups leave it at NONE.
        Assert.Equal(type == PopupType.NO_CONNECTION ? PopupType.NO_CONNECTION : PopupType.NONE, PopupController.CurrentPopupType);
        Assert.Equal(10, popup.canvases[0].sortingOrder);
        Assert.Equal("Shield", popup.canvases[0].transform.GetChild(0).Node.name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Answers_run_their_callback_after_the_popup_hid_and_leave_another_owners_pause_alone(bool yes)
    {
        using var engine = Start();
        var calls = new List<string>();
        var popup = Open(engine, new PopupData(PopupType.YES_NO, "Q", "Sure?", () => calls.Add("ok"), () => calls.Add("cancel")));
        // The pause is taken under the Settings owner after the popup has opened, so only a
        // release by that same owner may restart time.
        Time.HoldPause(PauseOwner.Settings);
        (yes ? popup.m_YesButton! : popup.m_NoButton!).onClick.Invoke();
        // The click only starts the close; the callback must wait until the popup has hidden.
        Assert.Empty(calls);
        engine.StepSeconds(0.6);
        Assert.Equal(new[] { yes ? "ok" : "cancel" }, calls);
        // Closing a popup over the settings screen must not unpause the game.
        Assert.Equal(0f, Time.timeScale);
        Time.ReleasePause(PauseOwner.Settings);
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(SceneManager.GetSceneByName(PopupController.POPUP_SCENE_NAME));
    }

    [Fact]
    public void Texts_and_caption_overrides_are_written()
    {
        using var engine = Start();
        // No title is passed, so the default one is used. The OK caption is written to both the OK
        // and the Yes button, whichever of them the layout shows.
        var popup = Open(engine, new PopupData(PopupType.OK, "Hello", null, null).SetOkText("GOT IT").SetCancelText("NOPE"));
        Assert.Equal(PopupData.DefaultTitle, popup.m_Title!.text);
        Assert.Equal("Hello", popup.m_Text!.text);
        Assert.Equal("GOT IT", popup.m_OkButton!.Node.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal("GOT IT", popup.m_YesButton!.Node.GetComponentInChildren<Text>(true)!.text);
        Assert.Equal("NOPE", popup.m_NoButton!.Node.GetComponentInChildren<Text>(true)!.text);
    }

    [Fact]
    public void Without_data_the_authored_look_stays_and_the_button_still_closes_it()
    {
        using var engine = Start();
        // With null data nothing is written over the authored texts, and the OK button has to cope
        // with having no callback to run.
        var popup = Open(engine, null);
        Assert.Equal(PopupData.DefaultTitle, popup.m_Title!.text);
        Assert.False(string.IsNullOrEmpty(popup.m_Text!.text));
        Assert.True(Active(popup.m_OkButton));
        popup.m_OkButton!.onClick.Invoke();
        engine.StepSeconds(0.6);
        Assert.Null(SceneManager.GetSceneByName(PopupController.POPUP_SCENE_NAME));
        Assert.Equal(0, engine.LogSink.Count(LogLevel.Exception));
    }

    [Fact]
    public void The_back_key_does_not_close_a_popup_or_the_settings()
    {
        using var engine = Start();
        Open(engine, new PopupData(PopupType.OK, "x", null, null));
        // Settings opens over the popup, so one Escape press tests the top screen and the one
        // beneath it.
        SettingController.OpenScene();
        engine.StepSeconds(0.6);
        var input = engine.GetSystem<InputSystem>();
        input.FeedKey(Key.Escape, true);
        engine.Step(1);
        input.FeedKey(Key.Escape, false);
        engine.StepSeconds(0.6);
        Assert.NotNull(SceneManager.GetSceneByName(PopupController.POPUP_SCENE_NAME));
        Assert.NotNull(SceneManager.GetSceneByName(SettingController.SETTING_SCENE_NAME));
    }

    [Fact]
    public void Has_internet_closes_every_open_popup_through_its_cancel_path()
    {
        using var engine = Start();
        var calls = new List<string>();
        Open(engine, new PopupData(PopupType.OK, "notice", () => calls.Add("ok"), () => calls.Add("notice cancel")));
        Open(engine, new PopupData(PopupType.NO_CONNECTION));
        Assert.Equal(PopupType.NO_CONNECTION, PopupController.CurrentPopupType);
        GameEvent.Trigger(PopupController.HasInternetEvent, 0);
        engine.StepSeconds(1.2);
        // The notice offers just an OK button, yet the event closes it through cancel, so "ok"
        // must not be heard. The no-internet popup was given no callbacks and adds nothing.
        Assert.Equal(new[] { "notice cancel" }, calls);
        Assert.Null(SceneManager.GetSceneByName(PopupController.POPUP_SCENE_NAME));
        Assert.Equal(PopupType.NONE, PopupController.CurrentPopupType);
    }

    [Fact]
    public void The_internet_checker_opens_one_no_internet_popup_and_closes_it_when_back()
    {
        using var engine = Start();
        var checker = Node.FindObjectOfType<InternetChecker>()!;
        var second = new Node("SecondChecker").AddComponent<InternetChecker>();
        second.allowCheckInternet = true;
        // Sharing the timer value makes both checkers come due together, the case in which two
        // popups could open at once.
        second.timer = checker.timer;
        DigitRun.Platform.Reachability.ForceOffline = true;
        engine.StepSeconds(3.2);
        Assert.Single(Node.FindObjectsOfType<PopupController>());
        // Further checks fail in this span, but while the current type is NO_CONNECTION they must
        // not open another popup.
        engine.StepSeconds(6.5);
        Assert.Single(Node.FindObjectsOfType<PopupController>());
        Assert.Equal(PopupType.NO_CONNECTION, PopupController.CurrentPopupType);

        // Another popup's destruction resets the type, so the next failed check opens a second one.
        var other = Open(engine, new PopupData(PopupType.OK, "other", null, null));
        other.OnOkButton();
        engine.StepSeconds(3.5);
        Assert.Equal(2, Node.FindObjectsOfType<PopupController>().Length);

        DigitRun.Platform.Reachability.ForceOffline = false;
        engine.StepSeconds(3.5);
        Assert.Empty(Node.FindObjectsOfType<PopupController>());
        // The later checker does not take over Instance.
        Assert.Same(checker, InternetChecker.Instance);
    }

    [Fact]
    public void Without_permission_the_checker_never_opens_a_popup()
    {
        using var engine = Start();
        Node.FindObjectOfType<InternetChecker>()!.allowCheckInternet = false;
        DigitRun.Platform.Reachability.ForceOffline = true;
        // In the test above one failed check fits within 3.2 s, so ten seconds cover several of
        // them.
        engine.StepSeconds(10);
        Assert.Empty(Node.FindObjectsOfType<PopupController>());
    }

    [Fact]
    public void Settings_show_stored_values_write_vibration_and_the_panel_pauses_while_open()
    {
        using var engine = Start();
        // Stored values are set before the screen opens, because the toggles are expected to show
        // them on opening.
        Prefs.SetInt(Const_Sound.Vibration_Setting, 0);
        AudioKit.MusicOn = false;
        var (_, ads) = RecordingNetworkHelper.Install(engine);
        var analytics = new DigitRun.Platform.RecordingAnalyticsService();
        DigitRun.Platform.AnalyticsService.Use(analytics);
        Quillmoren.FirebaseManagerNS.FirebaseManagerResource.EnsureRegistered();
        // Reading instance here makes sure the manager exists, with the recording service already
        // in place, before the tap whose event is checked at the end.
        Assert.NotNull(Quillmoren.FirebaseManagerNS.FirebaseManager.instance);
        OpenSettingsFromItsButton(engine);
        Assert.Equal(0f, Time.timeScale);
        var toggles = Node.FindObjectsOfType<SettingToggle>().ToDictionary(t => t.setting, t => t.toggle!);
        Assert.False(toggles[SettingToggle.Setting.Vibration].isOn);
        Assert.True(toggles[SettingToggle.Setting.Sound].isOn);
        Assert.False(toggles[SettingToggle.Setting.Music].isOn);
        // The "On" child follows the toggle's value, both for the stored state here and after the
        // change below.
        Assert.False(toggles[SettingToggle.Setting.Vibration].transform.Find("On")!.Node.activeSelf);

        toggles[SettingToggle.Setting.Vibration].isOn = true;
        Assert.Equal(1, Prefs.GetInt(Const_Sound.Vibration_Setting, 0));
        Assert.True(toggles[SettingToggle.Setting.Vibration].transform.Find("On")!.Node.activeSelf);
        toggles[SettingToggle.Setting.Sound].isOn = false;
        Assert.False(AudioKit.SoundOn);

        Node.FindObjectOfType<SettingController>()!.Close();
        engine.StepSeconds(0.6);
        Assert.Equal(1f, Time.timeScale);
        // Opening the settings hides the banner and closing shows it again, once each and in that
        // order.
        Assert.Equal(new[] { "HideBanner", "ShowBanner 9" }, ads.Calls);
        Assert.Equal(new[] { SettingPanel.TapEvent }, analytics.EventNames);
    }

    [Fact]
    public void A_load_while_the_settings_screen_is_open_does_not_leave_the_next_screen_paused()
    {
        using var engine = Start();
        OpenSettingsFromItsButton(engine);
        Assert.Equal(0f, Time.timeScale);

        // The load replaces the settings screen without Close being called, so its pause has to be
        // released on this path too, or the next scene would start with time standing still.
        Manager.Load(FrameDemoSecondController.FRAMEDEMO2_SCENE_NAME);
        engine.StepSeconds(2);
        Assert.NotNull(Node.FindObjectOfType<FrameDemoSecondController>());
        Assert.Equal(1f, Time.timeScale);
    }
}
