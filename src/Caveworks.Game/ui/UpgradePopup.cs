using Caveworks.Engine;

namespace Caveworks.Game;

/// <summary>
/// The upgrade shop's window: the speed, stack and worker rows and a close button. The shop opens it when its
/// ring fills and closes it when the player steps out; Escape and the close button close it too.
/// </summary>
public sealed class UpgradePopup : Popup
{
    public Button? closeButton;
    public UpgradeSpeed? speedBooster;
    public UpgradeStack? stackBooster;
    public UpgradeWorker? workerBooster;

    private Action? closeClicked;

    public override bool ClosesWithEscape => true;

    public override void Init()
    {
        closeClicked = OnCloseClicked;
        if (closeButton != null) closeButton.Click += closeClicked;
    }

    protected override void OnDestroy()
    {
        if (closeButton != null) closeButton.Click -= closeClicked;
    }

    public override Popup Show()
    {
        Analytic.Instance.OnUpgradePopupShow();
        return base.Show();
    }

    public override Popup Hide() => base.Hide();

    public void OnCloseClicked() => Hide();
}
