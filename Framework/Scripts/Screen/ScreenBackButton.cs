using Quorvel.Platform;

namespace Quorvel;

/// <summary>The on-screen back arrow: goes back like the back key, and fades out on the home screen and in elsewhere.</summary>
/// <remarks>While faded out on the home screen it takes no input, so its empty corner never eats a click.</remarks>
public sealed class ScreenBackButton : UIWidget
{
    private float fadeDuration = 0.5f;
    private Button? button;
    private ScreenManager? listened;

    /// <summary>The length of the fade, in seconds.</summary>
    public float FadeDuration { get => fadeDuration; set => fadeDuration = value; }

    /// <summary>Goes back one screen (what a click does).</summary>
    public void GoBack()
    {
        if (ScreenManager.Exists())
        {
            ScreenManager.Instance!.Back();
        }
    }

    /// <inheritdoc/>
    protected override void OnStarted()
    {
        button = GetComponent<Button>();
        button?.OnClick.AddListener(GoBack);
        var manager = ScreenManager.Exists() ? ScreenManager.Instance : null;
        var away = manager != null && manager.CurrentScreen != null && manager.CurrentScreenId != manager.HomeScreenId;
        CG.Opacity = away ? 1f : 0f;
        SetTakesInput(away);
        if (manager != null)
        {
            manager.OnSwitchingScreens += Switching;
            listened = manager;
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroyed()
    {
        button?.OnClick.RemoveListener(GoBack);
        if (listened != null)
        {
            listened.OnSwitchingScreens -= Switching;
            listened = null;
        }
    }

    private void Switching(string fromScreenId, string toScreenId)
    {
        var home = listened?.HomeScreenId;
        if (toScreenId == home)
        {
            Fade(1f, 0f);
            SetTakesInput(false);
        }
        else if (fromScreenId == home)
        {
            Fade(0f, 1f);
            SetTakesInput(true);
        }
    }

    private void Fade(float from, float to)
    {
        var fade = UIAnimation.Alpha(CG, from, to, fadeDuration);
        fade.AnimationStyle = UIAnimation.Style.EaseOut;
        fade.StartOnFirstFrame = true;
        fade.Play();
    }

    private void SetTakesInput(bool takes)
    {
        CG.BlocksInput = takes;
        CG.Interactable = takes;
    }
}
