using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Hub;

/// <summary>
/// One action bubble over a village character. The bubble pops up with "show" and goes with "hide" (without an
/// animator it simply appears and disappears); the one that has the selection stands out a little larger. Using it
/// asks its owner to do the action, unless the owner has just been selected by the same press.
/// </summary>
[ContentType("HubActionButton")]
public sealed class HubActionButton : BaseBehavior
{
    /// <summary>How much larger the selected bubble stands.</summary>
    public const float selectedScale = 1.25f;

    public HubAction action = HubAction.Talk;

    public Animator? animator;

    public Button? button;

    /// <summary>
    /// The colour of a highlighted bubble's body: there is something new to hear. The picture on it keeps its own
    /// colours, so a highlighted bubble still says what it does.
    /// </summary>
    public Color uniqueColor = new(1f, 0.84f, 0.36f, 1f);

    [NonSerialized]
    public HubCharacter? character;

    /// <summary>The coloured parts of the bubble, collected on first use.</summary>
    [NonSerialized]
    public MeshRenderer[]? imageList;

    private Color[]? _baseColors;

    public bool isHighlighted { get; private set; }

    public bool isShown => SceneObject.ActiveSelf;

    public void setDependency(HubCharacter owner) => character = owner;

    /// <summary>The bubble was used: the owner acts, unless its last selection is younger than its input delay.</summary>
    public void executeAction()
    {
        if (character is null || character.isInputWaiting)
        {
            return;
        }
        character.executeAction(action);
    }

    /// <summary>The interface moved its selection onto this bubble.</summary>
    public void onSelected() => character?.selectionChanged(this);

    public void select()
    {
        if (button is not null)
        {
            EventSystem.Current?.SetSelectedGameObject(button.SceneObject);
        }
    }

    /// <summary>Shows the selection look: larger while selected.</summary>
    public void setSelectedLook(bool selected) => transform.LocalScale = Vector3.One * (selected ? selectedScale : 1f);

    public void show()
    {
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
            animator?.Update(0f);
        }
        if (animator is null)
        {
            return;
        }
        setTrigger(animator, StringHelper.show);
    }

    public void hide()
    {
        if (animator is null || !canAnimate(animator))
        {
            setSelectedLook(false);
            SceneObject.SetActive(false);
            return;
        }
        setTrigger(animator, StringHelper.hide);
    }

    public void setHighlight(bool on)
    {
        isHighlighted = on;
        imageList ??= SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
        _baseColors ??= Array.ConvertAll(imageList, r => r.Material?.Color ?? Color.White);
        for (int i = 0; i < imageList.Length; i++)
        {
            if (imageList[i].Material is Material m)
            {
                m.Color = on ? uniqueColor : _baseColors[i];
            }
        }
    }
}
