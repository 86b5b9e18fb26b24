using Tallowick.UI;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.DataBinding;

namespace Tallowick.Context;

/// <summary>
/// Shows the name of a context's selection (an entity's display name, or the name of a scene object,
/// component or data asset) in every text target on its object, and announces it to the displays
/// waiting for it (a localised text translates it).
/// </summary>
public sealed class ContextNameDisplay : BaseDisplaySetter<string>
{
    /// <summary>The context to pull from.</summary>
    public IContextManager? context;

    /// <summary>The interface text on the same object, or null.</summary>
    public UiText? text;

    /// <summary>The text input field on the same object, or null.</summary>
    public InputField? input;

    /// <summary>The world text on the same object, or null.</summary>
    public TextRenderer? worldText;

    private IContextManager? subscribed;

    /// <summary>The first present target's text.</summary>
    public string TextValue =>
        text?.Text ?? input?.Text ?? worldText?.Text ?? throw new InvalidOperationException("No text component exists on " + Name);

    /// <summary>Shows the selection's name; nothing happens while the context is empty or holds something without a name.</summary>
    public void SetContextName()
    {
        if (IsDestroyed || context?.Context is not { } selection)
        {
            return;
        }

        var name = selection switch
        {
            Key key => key.Name,
            DataAsset asset => asset.Name,
            SceneObject sceneObject => sceneObject.Name,
            Component component => component.SceneObject.Name,
            _ => null,
        };
        if (name is not null)
        {
            SetName(name);
        }
    }

    /// <summary>Writes <paramref name="value"/> to every text target and announces it.</summary>
    public void SetName(string value)
    {
        SetValue = value;
        if (text is not null)
        {
            text.Text = value;
        }

        if (input is not null)
        {
            input.Text = value;
        }

        if (worldText is not null)
        {
            worldText.Text = value;
        }

        InvokeOnSetDisplay(value);
    }

    protected override void OnCreate()
    {
        text ??= GetComponent<UiText>();
        input ??= GetComponent<InputField>();
        worldText ??= GetComponent<TextRenderer>();
        if (subscribed is not null)
        {
            subscribed.onContextChanged -= SetContextName;
        }

        subscribed = context;
        if (context is not null)
        {
            context.onContextChanged += SetContextName;
        }
    }

    // A stored selection is restored at key start-up without a change event; show it once keys are ready.
    protected override void OnEnable() => Key.InvokeOnKeysReady(SetContextName);

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.onContextChanged -= SetContextName;
            subscribed = null;
        }
    }
}
