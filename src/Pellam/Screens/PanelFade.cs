using Engine.Scenes;
using Engine.UI;

/// <summary>Fades a panel in and out on real time through its canvas group; hidden panels are switched off.</summary>
public sealed class PanelFade : Component, IFrameUpdate
{
    public float duration = 0.25f;
    private CanvasGroup? group;
    private bool shown;

    public bool Shown => shown;

    public void Show()
    {
        shown = true;
        SceneObject.SetActive(true);
    }

    public void Hide() => shown = false;

    /// <summary>Shows or hides at once, without the fade.</summary>
    public void Snap(bool show)
    {
        shown = show;
        EnsureGroup().Alpha = show ? 1f : 0f;
        EnsureGroup().Interactable = show;
        SceneObject.SetActive(show);
    }

    public void OnFrame()
    {
        var canvasGroup = EnsureGroup();
        var step = duration <= 0 ? 1f : World.Time.UnscaledDeltaTime / duration;
        var alpha = Math.Clamp(canvasGroup.Alpha + (shown ? step : -step), 0f, 1f);
        canvasGroup.Alpha = alpha;
        canvasGroup.Interactable = shown;
        canvasGroup.BlocksPointer = shown;
        if (!shown && alpha <= 0f)
        {
            SceneObject.SetActive(false);
        }
    }

    private CanvasGroup EnsureGroup() => group ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
}
