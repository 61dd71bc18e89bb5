/*
 * Keeps one UI object's text or sprite in step with the current language. Awake caches the
 * object's components, OnEnable subscribes to LocalizationManager and applies at once, and
 * OnDisable unsubscribes. Each trigger ends in apply, which lets type decide between writeText and
 * a sprite load; subclasses can override either step.
 */
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Localization;

/// <summary>
/// Writes the text or sprite of an interface key into the object it sits on when enabled and again after every
/// language switch (and at every frame's end when asked to).
/// </summary>
[ContentType("Localize")]
public class Localize : BaseBehavior
{
    public LocalizeType type = LocalizeType.None;

    public string key = string.Empty;

    public bool hasShadow;

    public bool applyOnLateUpdate;

    /// <summary>
    /// True only while the handler is attached, since OnEnable attaches nothing when there is no
    /// manager.
    /// </summary>
    private bool _subscribed;

    /// <summary>Raised after each application.</summary>
    public event Action? localizationApplied;

    public Image? imageComponent { get; private set; }

    public UIText? textComponent { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        // Either component may be null; apply and the manager's text methods then leave that
        // target alone.
        imageComponent = GetComponent<Image>();
        textComponent = GetComponent<UIText>();
    }

    protected override void OnEnable()
    {
        if (LocalizationManager.Instance is { } manager)
        {
            manager.onLanguageChanged += onLanguageChanged;
            _subscribed = true;
            apply();
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed && LocalizationManager.Instance is { } manager)
        {
            manager.onLanguageChanged -= onLanguageChanged;
        }
        _subscribed = false;
    }

    protected override void LateUpdate()
    {
        if (applyOnLateUpdate)
        {
            apply();
        }
    }

    /// <summary>
    /// The manager raises this after its tables and font are switched, so apply already reads the
    /// new language.
    /// </summary>
    public virtual void onLanguageChanged() => apply();

    public virtual void apply()
    {
        LocalizationManager? manager = LocalizationManager.Instance;
        if (manager is null || string.IsNullOrEmpty(key))
        {
            return;
        }
        switch (type)
        {
            case LocalizeType.Text:
                writeText(manager);
                break;
            // The guard covers both image types.
            case LocalizeType.Image or LocalizeType.ImageIgnoreSize when imageComponent is not null:
                // Without a path under the key or a sprite at that path, the old picture stays.
                if (manager.getFile<Sprite>(key) is { } sprite)
                {
                    imageComponent.Sprite = sprite;
                    // Image resizes to the new sprite; ImageIgnoreSize keeps the size already set.
                    if (type == LocalizeType.Image)
                    {
                        imageComponent.SetNativeSize();
                    }
                }
                break;
        }
        // Reached even when no text or sprite was written, but not when the manager or key is
        // missing.
        raiseApplied();
    }

    protected virtual void writeText(LocalizationManager manager) => manager.setTextAndFont(key, textComponent, hasShadow);

    protected void raiseApplied() => localizationApplied?.Invoke();
}
