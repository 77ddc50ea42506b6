/*
 * Builds a one-button popup with empty texts and refills it for each request. Build creates the
 * parts and leaves the window inactive; OnUpdateInfo then fills the labels from a
 * DialogWindowSetup and hooks up the button, whose press runs the setup's action and then hides
 * the window. Build must come first, because the constructor alone leaves the label and button
 * fields null.
 */
using System.Numerics;
using Vollmire.Engine.Logging;
using Vollmire.Engine.UI;

namespace Vollmire.Shell;

/// <summary>What the one-button dialogue shows and does on OK.</summary>
public sealed record DialogWindowSetup(string Title, string Description, string OkButton, Action OkAction);

/// <summary>A title, a text and one OK button whose action runs once per showing.</summary>
public sealed class DialogueWindow : UpdatableWindowBase
{
    internal Label _titleText = null!;
    internal Label _descriptionText = null!;
    internal Label _okButtonText = null!;
    internal Button _okButton = null!;
    private DialogWindowSetup? _dialogWindowSetup;
    /// <summary>
    /// Cleared only when OnUpdateInfo accepts a setup, so a second quick press does nothing.
    /// </summary>
    private bool _okDone;

    public DialogueWindow() : base(nameof(DialogueWindow)) { }

    internal DialogWindowSetup? Setup => _dialogWindowSetup;

    public static DialogueWindow Build(UIBuild b)
    {
        var w = new DialogueWindow();
        var parts = WindowLooks.Popup(w, b, "", new Vector2(880, 760), closeButton: false);
        w.SetParts(parts, isScale: true);
        w._titleText = parts.Title!;
        var description = b.Text(parts.Content, "", 50, "Black", TextAlign.Center, "Description");
        description.Stretch(10, 210, 10, 20);
        description.SpriteSet = new[] { b.R.Sprite("coin"), b.R.Sprite("gasoline"), b.R.Sprite("medal"), b.R.Sprite("gem") };
        w._descriptionText = description;
        var ok = b.Button(new OvButton("Ok"), parts.Content, "green", "OK", 60);
        ok.Place(0.5f, 0, 0, 80, 400, 156, 0.5f, 0.5f);
        w._okButton = ok;
        // The caption must be a Label: another element type makes the cast throw, and null fails
        // on the next line.
        w._okButtonText = (Label)ok.Find("Caption")!;
        w._okButtonText.SpriteSet = description.SpriteSet;
        w.SetActive(false);
        return w;
    }

    protected override void OnUpdateInfo(object info)
    {
        // Null or another type leaves the previous setup, texts and flag unchanged.
        if (info is not DialogWindowSetup setup)
        {
            Log.Error("Wrong setup");
            return;
        }
        _dialogWindowSetup = setup;
        _okDone = false;
        _titleText.Text = setup.Title;
        _descriptionText.Text = setup.Description;
        _descriptionText.ForceMeshUpdate();
        _okButtonText.Text = setup.OkButton;
        // exactly one listener per request, even when a request arrives while the window still hides
        _okButton.OnClick.RemoveAllListeners();
        _okButton.OnClick.AddListener(OnOkButton);
    }

    private void OnOkButton()
    {
        if (_okDone) return;
        // Set before the action runs, so a press raised from inside it stops at the check above.
        _okDone = true;
        _dialogWindowSetup?.OkAction();
        Hide();
    }

    protected override void OnHideStart()
    {
        base.OnHideStart();
        // From here the button does nothing until OnUpdateInfo accepts another setup.
        _okButton.OnClick.RemoveAllListeners();
    }
}
