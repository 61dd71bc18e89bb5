/*
 * Builds a small world around a real LocalizationManager for the text tests, which switch
 * languages with use, read texts through manager and count logged warnings afterwards. Dispose
 * must run, because the log sinks and the manager's reports are shared beyond this world.
 */
using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Localization;

namespace Kelvaro.Game.Tests.Localization;

/// <summary>A headless world on the real content with the language manager and nothing else; texts to try it on.</summary>
internal sealed class LanguageWorld : IDisposable
{
    public LanguageWorld()
    {
        // Old reports are cleared and the sink is attached before the manager exists, so warnings
        // from its start are caught too.
        LocalizationManager.resetReports();
        Log.AddSink(log);
        host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(LocalizationManager).Assembly] });
        scene = world.CreateScene("Languages");
        world.ActiveScene = scene;
        SceneObject o = world.CreateObject("Localization", null, scene);
        // The object stays inactive until languageFonts is set, so the manager does not become
        // active without its fonts.
        o.SetActive(false);
        manager = o.AddComponent<LocalizationManager>();
        manager.languageFonts = world.Module<Engine.Content.ContentManager>().LoadAsset<LocalizationFonts>("Data/UI/LocalizationFonts");
        o.SetActive(true);
        canvas = Game.UI.Windows.UIKit.canvas(scene, "Canvas", 0);
        SceneObject events = world.CreateObject("EventSystem", null, scene);
        events.AddComponent<EventSystem>();
        events.AddComponent<UIInputModule>();
    }

    public HeadlessHost host { get; }

    public World world => host.World;

    public Scene scene { get; }

    public LocalizationManager manager { get; }

    public RecordingLogSink log { get; } = new();

    public RectTransform canvas { get; }

    public UIText text(string name = "Text") => Game.UI.Windows.UIKit.text(canvas, name, 28f);

    /// <summary>
    /// The manager takes a position in supportedLanguages, not the enum's number; a language
    /// outside that list would give -1.
    /// </summary>
    public void use(LanguageKelvaro language, bool notify = false) => manager.loadLanguageObject(Array.IndexOf(LocalizationManager.supportedLanguages, language), notify);

    public int warnings(string contains) => log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(contains, StringComparison.Ordinal));

    public void Dispose()
    {
        // The scene goes while its host still lives, and the sink is removed after both.
        world.UnloadSceneNow(scene);
        host.Dispose();
        Log.RemoveSink(log);
        LocalizationManager.resetReports();
    }
}
