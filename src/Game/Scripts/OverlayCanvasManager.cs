using System;
using System.Globalization;
using Engine;

/// <summary>
/// The full-screen message overlay that lives for the whole run: one line of text, and a confirm button for
/// dialogs. The first live overlay wins; a later one removes its own object.
/// </summary>
public class OverlayCanvasManager : Script
{
    public static OverlayCanvasManager? Instance;

    public Canvas? overlayCanvas;
    public Label? messageText;
    public Button? confirmButton;

    Action? _confirmButtonAction;

    protected override void Created()
    {
        if (IsAlive(Instance) && Instance != this)
        {
            Destroy(Entity);
            return;
        }
        Instance = this;
        KeepAcrossScenes(Entity);
    }

    protected override void StartUp()
    {
        confirmButton?.Clicked.AddListener(() => _confirmButtonAction?.Invoke());
    }

    /// <summary>
    /// Shows the message; the button only when the player may dismiss it, and then the button just closes the
    /// overlay (an earlier dialog's action must not run on a message it never belonged to).
    /// </summary>
    public void Open(string message, bool dismissible)
    {
        if (dismissible) _confirmButtonAction = Close;
        Show(message, dismissible);
    }

    void Show(string message, bool dismissible)
    {
        if (messageText != null) messageText.Text = (message ?? "").ToUpper(CultureInfo.CurrentCulture);
        overlayCanvas?.Entity.SetActive(true);
        confirmButton?.Entity.SetActive(dismissible);
    }

    /// <summary>A dialog: confirming logs "Confirm", runs <paramref name="onClose"/> and closes the overlay.</summary>
    public void Open(string message, Action? onClose)
    {
        Show(message, true);
        _confirmButtonAction = () =>
        {
            Log.Info("Confirm");
            onClose?.Invoke();
            Close();
        };
    }

    public void Close() => overlayCanvas?.Entity.SetActive(false);
}
