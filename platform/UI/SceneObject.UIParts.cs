namespace Quorvel.Platform;

/// <summary>The UI components of an object, looked up once per change of its components.</summary>
/// <remarks>
/// Layout and the draw list ask every object for the same few components each frame; a search of the component list
/// with a type test per entry was the larger part of their time.
/// </remarks>
public sealed partial class SceneObject
{
    private int componentsVersion;
    private int uiPartsVersion = -1;
    private UIRect? uiRect;
    private UIRoot? uiRoot;
    private UIGroup? uiGroup;
    private Graphic? uiGraphic;
    private ClipArea? uiClipArea;

    /// <summary>The first live <see cref="UIRect"/>; <see cref="GetComponent{T}"/> answers from these.</summary>
    internal UIRect? RectComponent
    {
        get
        {
            RefreshUIParts();
            return uiRect;
        }
    }

    /// <summary>The first live <see cref="UIRoot"/>.</summary>
    internal UIRoot? RootComponent
    {
        get
        {
            RefreshUIParts();
            return uiRoot;
        }
    }

    /// <summary>The first live <see cref="UIGroup"/>.</summary>
    internal UIGroup? GroupComponent
    {
        get
        {
            RefreshUIParts();
            return uiGroup;
        }
    }

    /// <summary>The first live <see cref="Graphic"/>.</summary>
    internal Graphic? GraphicComponent
    {
        get
        {
            RefreshUIParts();
            return uiGraphic;
        }
    }

    /// <summary>The first live <see cref="ClipArea"/>.</summary>
    internal ClipArea? ClipAreaComponent
    {
        get
        {
            RefreshUIParts();
            return uiClipArea;
        }
    }

    /// <summary>Records that a component was added, removed or destroyed.</summary>
    internal void ComponentsChanged()
    {
        componentsVersion++;
        UIRect.InvalidateSettledLayouts();
    }

    private void RefreshUIParts()
    {
        if (uiPartsVersion == componentsVersion)
        {
            return;
        }

        uiRect = FindComponent<UIRect>();
        uiRoot = FindComponent<UIRoot>();
        uiGroup = FindComponent<UIGroup>();
        uiGraphic = FindComponent<Graphic>();
        uiClipArea = FindComponent<ClipArea>();
        uiPartsVersion = componentsVersion;
    }
}
