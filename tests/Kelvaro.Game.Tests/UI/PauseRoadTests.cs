/*
 * Plays a scripted session from a new game to the pause menu and back to the title by key presses,
 * records it, and replays a stored recording two times to compare state hashes. Presses and frames
 * go through RecordingSteps, whose lines play returns in an Outcome with what it saw on the way;
 * the test then judges those findings and can write the lines to a path from an environment
 * variable. Waits end on game state with a frame limit, so a stuck step fails with its own
 * message.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;
using Kelvaro.Game.UI.Options;
using Kelvaro.Game.UI.Pause;

namespace Kelvaro.Game.Tests.UI;

/// <summary>
/// The pause menu on the main road, by the keys alone: a new game from the title, the first level, the pause, every
/// tab, the settings (the music softer, the language to Japanese and back), then out to the title menu; steered,
/// then replayed from its file.
/// </summary>
public sealed class PauseRoadTests
{
    private static string recording => Path.Combine(AppContext.BaseDirectory, "UI", "Recordings", "pause-road.input");

    /// <summary>
    /// Carries findings out of the run, so that the test can judge them after the road has ended;
    /// steps without which the road cannot go on are asserted inside play.
    /// </summary>
    private sealed record Outcome(List<string> Lines, bool SawEveryTab, float MusicBefore, float MusicAfter, bool WasJapanese, bool BackToEnglish, bool AtTitle);

    private static Outcome play(HeroLevel level)
    {
        // Frames must be advanced through this object and not through the level's host, so that
        // the lines from end() cover the whole road.
        var steps = new RecordingSteps(level, RouteBot.capture);
        MainRoadBot.newGameToPlay(steps, level);
        PauseNewWindow pause() => GameplayUI.Instance!.pauseNewWindow!;
        SceneObject? selected() => Engine.UI.EventSystem.Current?.CurrentSelectedGameObject;
        void press(Key key) => steps.press(key, 4);
        void settle(string what) => steps.until(() => !pause().isAnimating && !BaseBehavior.lockInterface, 300, what);
        void walk(Key key, SceneObject? target, int cap, string what)
        {
            // Presses only until the target has the focus, so a target already selected costs no
            // press. The cap stops an endless walk, and the check after the loop also accepts
            // arrival on the last press.
            for (int i = 0; i < cap && !ReferenceEquals(selected(), target); i++)
            {
                press(key);
            }
            Assert.True(ReferenceEquals(selected(), target), what);
        }

        // The lesson's last step: forward, then its praise plays out (the pause waits for the lesson).
        level.hold(Key.W);
        steps.step(20);
        level.releaseAll();
        steps.until(() => level.hero.tutorialStep >= 4, 400, "the lesson never took the step forward");
        steps.until(() => !level.hero.isPlayingTutorial, 1500, "the first lesson never ended");
        // The level's name shows once its opening is over; the pause waits for it too.
        GameplayUI ui = GameplayUI.Instance!;
        // Four things must hold together before Escape counts: no level title, no open window,
        // time at full speed and no interface lock. A missing title window counts as closed.
        steps.until(() => !(ui.titleFeedbackWindow?.isOpen ?? false) && !ui.isWindowOpen && level.world.Time.TimeScale >= 1f && !BaseBehavior.lockInterface, 900, "play never came back after the lesson");
        steps.step(30);
        press(Key.Escape);
        settle("the pause never finished opening");
        Assert.True(pause().isOpen, "Escape did not open the pause");
        // The pause opens on the status tab, index 0, so the loop has only tabs 1 to 4 left to
        // reach, one press of E each.
        bool everyTab = pause().statusWindow!.isOpen;
        for (int tab = 1; tab < 5; tab++)
        {
            steps.step(20);
            press(Key.E);
            settle($"tab {tab} never finished sliding in");
            // Collects the result without stopping: one tab that fails keeps the flag false, while
            // the walk goes on to the settings.
            everyTab &= pause().selectedIndex == tab && pause().activeWindows[tab].isOpen;
        }

        var options = (OptionsWindow)pause().optionsWindow!;
        float musicBefore = Config.instance.musicVolume;
        walk(Key.Up, options.musicSlider!.SceneObject, 12, "the music slider never took the focus");
        // The music starts at its loudest on a new game: two steps down.
        press(Key.Left);
        press(Key.Left);
        // Read from the settings and not from the slider, so the comparison shows that the two
        // presses reached the stored volume.
        float musicAfter = Config.instance.musicVolume;

        int japanese = Array.IndexOf(LocalizationManager.supportedLanguages, LanguageKelvaro.Japanese);
        int english = Array.IndexOf(LocalizationManager.supportedLanguages, LanguageKelvaro.English);
        pickLanguage(japanese);
        bool wasJapanese = LocalizationManager.Instance!.currentLanguage == LanguageKelvaro.Japanese;
        steps.step(30);
        pickLanguage(english);
        bool backToEnglish = LocalizationManager.Instance.currentLanguage == LanguageKelvaro.English;
        steps.step(30);

        // The first level of a new game has no road back to the village yet: out to the title menu, confirmed.
        walk(Key.Down, options.navigationMainMenuButton, 16, "the main-menu button never took the focus");
        press(Key.Enter);
        steps.until(() => options.warningWindow!.isOpen && !BaseBehavior.lockInterface, 120, "no warning before leaving");
        // Moves at most three steps right to the yes, as the warning must be confirmed on purpose
        // before the level is left.
        walk(Key.Right, options.warningWindow!.confirmButton!.SceneObject, 3, "the warning's yes never took the focus");
        press(Key.Enter);
        // The scene's name alone is not enough; the wait also covers the end of loading and
        // fading.
        steps.until(() => MainManager.Instance!.currentSceneName == SceneName.MainMenu && !MainManager.Instance.isLoadingAndFading, 1200, "the title menu never came back");
        steps.step(60);
        return new Outcome(steps.end(), everyTab, musicBefore, musicAfter, wasJapanese, backToEnglish, MainManager.Instance!.currentSceneName == SceneName.MainMenu);

        // The language panel is three columns of five: across to the column, then along it to the row.
        void pickLanguage(int index)
        {
            walk(Key.Down, options.languageButton!.SceneObject, 12, "the language button never took the focus");
            press(Key.Enter);
            steps.until(() => options.languageSelectPanel!.SceneObject.ActiveSelf && !BaseBehavior.lockInterface, 120, "the language panel never opened");
            List<Engine.UI.Button> buttons = options.languageSelectPanel!.buttonList;
            // The panel starts on some language already, and the steps below are counted from that
            // button's place in the list.
            int at = buttons.FindIndex(b => ReferenceEquals(b.SceneObject, selected()));
            Assert.True(at >= 0, "the language panel opened with no language selected");
            // Dividing by 5 gives the column and the remainder gives the row. From button 1
            // (column 0, row 1) to button 7 (column 1, row 2) this makes one press right, and the
            // next loop one press down. Equal columns make none.
            for (int i = at / 5; i != index / 5; i += Math.Sign((index / 5) - i))
            {
                press(index / 5 > i ? Key.Right : Key.Left);
            }
            for (int i = at % 5; i != index % 5; i += Math.Sign((index % 5) - i))
            {
                press(index % 5 > i ? Key.Down : Key.Up);
            }
            // The loops count presses without looking at the focus, so this check catches a press
            // that was lost before Enter picks a wrong language.
            Assert.True(ReferenceEquals(selected(), options.languageSelectPanel.buttonList[index].SceneObject), $"language {index} never took the focus");
            press(Key.Enter);
            steps.until(() => !options.languageSelectPanel.SceneObject.ActiveSelf && !BaseBehavior.lockInterface, 120, "the language panel never closed");
        }
    }

    [Fact]
    public void Every_tab_and_the_settings_answer_the_keys_on_the_main_road()
    {
        using var level = new HeroLevel(scene: null);
        Outcome run = play(level);

        Assert.True(run.SawEveryTab, "a tab did not open in its turn");
        Assert.True(run.MusicAfter < run.MusicBefore, $"the music went from {run.MusicBefore} to {run.MusicAfter}");
        Assert.True(run.WasJapanese, "the language never became Japanese");
        Assert.True(run.BackToEnglish, "the language never came back to English");
        Assert.True(run.AtTitle, "the road did not end at the title menu");
        // Written only after the assertions above hold, and only when the variable names a path.
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_PAUSE_RECORDING") is { Length: > 0 } path)
        {
            File.WriteAllLines(path, run.Lines);
        }
    }

    /// <summary>
    /// Each replay must also end at the title menu, so two runs that agree but stop short still
    /// fail.
    /// </summary>
    private static List<ulong> replay()
        => RecordedRun.replayFromBoot(recording, () => Assert.Equal(SceneName.MainMenu, MainManager.Instance!.currentSceneName));

    [Fact]
    public void The_recorded_pause_road_replays_to_the_same_state_hashes_twice()
    {
        List<ulong> first = replay();
        List<ulong> second = replay();
        // The two runs share the same input, so a difference between the lists means that
        // something besides the input changed the game's state.
        RecordedRun.assertSame(first, second);
    }
}
