using Tolva.Engine;

namespace Tolva;

/// <summary>A button that opens the platform's share sheet (the desktop logs the request).</summary>
public sealed class ShareButton : Behaviour
{
    protected override void Start()
    {
        var button = GetComponent<Button>();
        button?.onClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        TolvaAnalytics.Instance.ShareClick();
        PlatformSupport.Instance.Share();
    }
}
