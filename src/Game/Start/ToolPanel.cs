/*
 * Plays typed text as a temporary story block. The button and the field's submit event both lead
 * to Submit, which stops the current story, builds the block, plays it and hides the panel.
 */
using Engine.UI;
using Manager;
using Story;
using Tools;

namespace Start;

/// <summary>The debug console: the typed text runs as a story block.</summary>
public sealed class ToolPanel : PanelBase
{
    public InputField inputField = null!;
    public Button submitButton = null!, hideButton = null!;

    public override void Initialized()
    {
        base.Initialized();
        submitButton.OnClick.AddListener(Submit);
        inputField.OnSubmit.AddListener(OnFieldSubmit);
        hideButton.OnClick.AddListener(Hide);
    }

    public override void Clear()
    {
        submitButton.OnClick.RemoveListener(Submit);
        inputField.OnSubmit.RemoveListener(OnFieldSubmit);
        hideButton.OnClick.RemoveListener(Hide);
    }

    public override void Show()
    {
        base.Show();
        inputField.Focus();
    }

    // Enter in the field runs the line as the button does.
    private void OnFieldSubmit(string _) => Submit();

    private void Submit()
    {
        // The running story stops before the text is parsed, so input that fails to parse still
        // ends it.
        StoryManager.Main.Stop();
        try
        {
            // Typing "call X" builds the block from "Temp;call X".
            var block = new VorakScriptBlock("Temp;" + inputField.Text);
            StoryManager.Main.LoadScriptAndPlay(block.Lines, null);
        }
        catch (Exception e)
        {
            // The error is logged and not rethrown, so the panel hides after a failure too.
            Engine.Log.Error("ToolPanel: " + e.Message);
        }
        Hide();
    }
}
