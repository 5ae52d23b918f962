using Engine;
using Engine.Async;
using Engine.UI;
using Manager;
using Tools;

namespace Story;

/// <summary>One typed text view with an optional speaker head: the dialogue box, the bottom printer, a log or history line.</summary>
public sealed class StoryItem : Component
{
    public Text? headText;
    public Image? headImg;
    public Node? headObj;
    public Text textLabel = null!;
    private string _text = "";
    private bool _isWriting;
    // Each typing and its character fades belong to one run, so a fade left from a finished line never touches the next.
    private int _run;

    public bool IsWriting => _isWriting;

    public async Task SetText(string sayKey, string content, bool simple, CancellationToken cancellationToken)
    {
        _text = content;
        _isWriting = true;
        var run = ++_run;
        try
        {
            if (headObj != null) headObj.SetActive(!string.IsNullOrEmpty(sayKey));
            if (headImg != null)
            {
                if (string.IsNullOrEmpty(sayKey)) headImg.Enabled = false;
                else
                {
                    headImg.Sprite = ModuleAssetManager.Main.LoadIcon(sayKey, "Head");
                    headImg.Enabled = true;
                }
            }
            if (simple) await ShowTextSimple(content, run, cancellationToken);
            else await ShowTextWithFadeAsync(content, cancellationToken);
        }
        finally
        {
            if (run == _run) _isWriting = false;
        }
    }

    private bool Writing(int run) => _isWriting && run == _run;

    /// <summary>Grows the text one character per step; a markup tag appears in one step.</summary>
    private async Task ShowTextSimple(string content, int run, CancellationToken cancellationToken)
    {
        textLabel.MaxVisibleCharacters = -1;
        textLabel.CharacterAlpha = null;
        var i = 0;
        await Paced(GameInfoManager.Main.GameData.textSimpleWait, () =>
        {
            if (i >= content.Length || !Writing(run)) return false;
            if (content[i] == '<')
            {
                var close = content.IndexOf('>', i);
                i = close < 0 ? content.Length - 1 : close;
            }
            textLabel.Content = content[..(i + 1)];
            if (GameManager.HasMain) GameManager.Main.PrinterMain.RefreshY();
            i++;
            return true;
        }, cancellationToken);
    }

    /// <summary>Shows every character in turn, each fading in from transparent.</summary>
    public async Task ShowTextWithFadeAsync(string content, CancellationToken cancellationToken)
    {
        var run = _run;
        textLabel.Content = content;
        textLabel.MaxVisibleCharacters = 0;
        var displayed = textLabel.PlainText;
        var alpha = new float[displayed.Length];
        Array.Fill(alpha, 1f);
        textLabel.CharacterAlpha = alpha;
        var data = GameInfoManager.Main.GameData;
        var fade = data.textFade;
        var wait = LocalizationManager.Main.CurrentLanguage == "EN" ? data.textWait * 0.7f : data.textWait;
        var i = 0;
        await Paced(wait, () =>
        {
            if (i >= content.Length || !Writing(run)) return false;
            cancellationToken.ThrowIfCancellationRequested();
            textLabel.MaxVisibleCharacters = i + 1;
            if (i >= displayed.Length) return false;
            if (!char.IsWhiteSpace(displayed[i]))
            {
                alpha[i] = 0;
                FadeIn(alpha, i, fade, run, cancellationToken).Forget();
            }
            i++;
            return true;
        }, cancellationToken);
        if (!Writing(run)) return;
        await DelayMono.Delay(fade, FrameStage.Update, cancellationToken);
        if (Writing(run)) ForceFullAlpha();
    }

    // Step n falls due once n waits of scaled time have passed since the first: a frame takes every step
    // due in it, so no remainder is lost to frame rounding and a line lasts its length in waits at any frame rate.
    private async Task Paced(float wait, Func<bool> step, CancellationToken cancellationToken)
    {
        var elapsed = 0f;
        for (var done = 1; step(); done++)
        {
            if (wait <= 0) continue;
            // A hair of tolerance, so float sums landing just short of a frame boundary do not cost a frame.
            while (elapsed + 1e-4f < done * wait)
            {
                await GameTask.NextFrame(FrameStage.Update, cancellationToken);
                elapsed += World.Time.DeltaTime;
            }
        }
    }

    private async Task FadeIn(float[] alpha, int index, float fade, int run, CancellationToken cancellationToken)
    {
        var t = 0f;
        while (t < fade && Writing(run))
        {
            cancellationToken.ThrowIfCancellationRequested();
            t += World.Time.DeltaTime;
            alpha[index] = (byte)(Math.Clamp(t / fade, 0f, 1f) * 255) / 255f;
            await GameTask.NextFrame(FrameStage.Update, cancellationToken);
        }
    }

    public void ForceFullAlpha()
    {
        if (textLabel.CharacterAlpha is { } alpha) Array.Fill(alpha, 1f);
        textLabel.MaxVisibleCharacters = int.MaxValue;
    }

    /// <summary>The history form: the speaker's card name and ":" as head, and the whole text at once.</summary>
    public void SetTextFast(string sayKey, string content)
    {
        _text = content;
        if (headText != null)
        {
            if (string.IsNullOrEmpty(sayKey)) headText.Node.SetActive(false);
            else
            {
                var head = GameInfoManager.Main.GetCardInfo(sayKey).name + ":";
                headText.Content = head;
                headText.Node.SetActive(head.Length > 0);
                headText.Node.GetOrAddComponent<LayoutElement>().MinWidth = 32 * head.Length;
            }
        }
        textLabel.Content = content;
    }

    public void Complete()
    {
        _isWriting = false;
        textLabel.Content = _text;
        ForceFullAlpha();
    }

    public void Clear()
    {
        _isWriting = false;
        textLabel.Content = "";
    }
}
