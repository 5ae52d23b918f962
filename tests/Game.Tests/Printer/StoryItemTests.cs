/*
 * Drives the typewriter frame by frame on a PrinterFixture. A test puts the wait and fade times in
 * f.Data, calls SetText, then steps the host and reads the label's Content, MaxVisibleCharacters
 * and CharacterAlpha. The task from SetText is held and not awaited, because typing moves on as
 * the test steps frames. The settings go in before SetText, which starts typing before it returns.
 * The last test leaves the typing aside and checks the history form of the same item.
 */
using Manager;
using Story;

namespace Game.Tests.Printer;

/// <summary>The typewriter: per-character fade and simple reveal, timed in scaled game time.</summary>
public class StoryItemTests
{
    [Theory]
    // textWait 1/6 s (10 frames, 7 in English), textFade 0.2 s (12 frames); at time scale 2 half the frames.
    [InlineData("CN", 1f, 10, 12)]
    [InlineData("CN", 2f, 5, 6)]
    [InlineData("EN", 1f, 7, 12)]
    public void FadeTypingTakesAWaitPerCharacterAndOneFade(string language, float timeScale, int waitFrames, int fadeFrames)
    {
        using var f = new PrinterFixture();
        var item = f.Printer.printerStoryItem;
        LocalizationManager.Main.SetLanguage(language);
        f.Data.textWait = 1f / 6;
        f.Data.textFade = 0.2f;
        f.World.Time.TimeScale = timeScale;

        // SetText runs as far as its first wait before returning, so one character is out, still
        // nearly clear, with no frame stepped.
        var typing = item.SetText("", "夜里城市", false, CancellationToken.None);
        Assert.Equal(1, item.textLabel.MaxVisibleCharacters);
        Assert.InRange(item.textLabel.CharacterAlpha![0], 0f, 0.1f);

        f.Host.Step(waitFrames);
        Assert.Equal(2, item.textLabel.MaxVisibleCharacters);
        // The second character starts while the first is still fading: after 10 of 12 frames the
        // first is near 0.83, after 7 of 12 in English near 0.58, hence the low bound of 0.4.
        Assert.InRange(item.textLabel.CharacterAlpha![0], 0.4f, 1f);
        Assert.InRange(item.textLabel.CharacterAlpha![1], 0f, 0.2f);
        // One of the four waits has passed and the last character has a wait too, so 3 * 10 + 12 =
        // 42 frames remain in the first row, 21 in the second and 33 in English.
        Assert.Equal(3 * waitFrames + fadeFrames, f.Frames(() => typing.IsCompleted));
        Assert.True(typing.IsCompletedSuccessfully);
        Assert.False(item.IsWriting);
        Assert.All(item.textLabel.CharacterAlpha!, a => Assert.Equal(1f, a));
        Assert.Equal(int.MaxValue, item.textLabel.MaxVisibleCharacters);
    }

    [Theory]
    // 300 characters 0.04 s apart and one 0.2 s fade: 12.2 s, whatever part of a frame each wait is.
    [InlineData(1f, false, 732)]
    [InlineData(2f, false, 366)]
    // 300 steps 0.04 s apart: 12 s.
    [InlineData(1f, true, 720)]
    public void ALongLineTakesItsLengthInWaitsWithNoFrameRounding(float timeScale, bool simple, int frames)
    {
        using var f = new PrinterFixture();
        f.Data.textWait = 0.04f;
        f.Data.textFade = 0.2f;
        f.Data.textSimpleWait = 0.04f;
        f.World.Time.TimeScale = timeScale;
        var item = simple ? f.Printer.bottomPrinterStoryItem : f.Printer.printerStoryItem;

        var typing = item.SetText("", new string('夜', 300), simple, CancellationToken.None);

        // A 0.04 s wait is 2.4 frames at 60 a second. Rounded up to 3 each, 300 waits and the fade
        // would take 912 frames, far outside the two frames allowed here.
        Assert.InRange(f.Frames(() => typing.IsCompleted), frames - 2, frames + 2);
        Assert.True(typing.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData("a<color=#ff0000>c</color>", new[] { "a", "a<color=#ff0000>", "a<color=#ff0000>c", "a<color=#ff0000>c</color>" })]
    [InlineData("ab<c", new[] { "a", "ab", "ab<c" })]
    public void SimpleRevealGrowsACharacterPerStepAndATagAtOnce(string content, string[] steps)
    {
        using var f = new PrinterFixture();
        var item = f.Printer.printerStoryItem;
        f.Data.textSimpleWait = 0.1f;
        var seen = new List<string>();
        var typing = f.Printer.bottomPrinterStoryItem.SetText("", content, true, CancellationToken.None);
        // The limit of 200 frames keeps a reveal that never finishes from hanging the test; it
        // then fails on the completion check.
        for (var i = 0; i < 200 && !typing.IsCompleted; i++)
        {
            var now = f.Printer.bottomPrinterStoryItem.textLabel.Content;
            // Several frames pass between steps, so a text is noted when it differs from the one
            // before.
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
            f.Host.Step();
        }
        Assert.True(typing.IsCompletedSuccessfully);
        Assert.Equal(steps, seen);
    }

    [Fact]
    public void CompleteShowsTheWholeTextAtOnceAndStopsTheTyping()
    {
        using var f = new PrinterFixture();
        var item = f.Printer.printerStoryItem;
        f.Data.textWait = 0.2f;
        var typing = item.SetText("", "信使在车库里等天亮", false, CancellationToken.None);
        // 30 frames are 0.5 s, two and a half waits of 0.2 s, so most of the nine characters are
        // still to come.
        f.Host.Step(30);
        Assert.True(item.IsWriting);

        item.Complete();

        Assert.False(item.IsWriting);
        Assert.Equal("信使在车库里等天亮", item.textLabel.Content);
        Assert.Equal(int.MaxValue, item.textLabel.MaxVisibleCharacters);
        Assert.All(item.textLabel.CharacterAlpha!, a => Assert.Equal(1f, a));
        // One frame more than the 12 of a wait lets the interrupted typing wake and end; the
        // alphas are read again to show that it did not undo the full text.
        f.Host.Step(13);
        Assert.True(typing.IsCompletedSuccessfully);
        Assert.All(item.textLabel.CharacterAlpha!, a => Assert.Equal(1f, a));
    }

    [Fact]
    public void CancelledTypingFailsAndClearsItsFlag()
    {
        using var f = new PrinterFixture();
        var item = f.Printer.printerStoryItem;
        using var cts = new CancellationTokenSource();
        var typing = item.SetText("", "信使在车库里等天亮", false, cts.Token);
        f.Host.Step(5);
        cts.Cancel();
        f.Host.Step(2);
        Assert.True(typing.IsCanceled);
        Assert.False(item.IsWriting);
    }

    [Theory]
    [InlineData("", null, 0)]
    [InlineData("Player", "信使:", 96)]
    [InlineData("CityStreet", "城市街道:", 160)]
    [InlineData("NoSuchCard", ":", 32)]
    public void HistoryFormShowsTheSpeakersNameWithARoomyHead(string sayKey, string? head, float minWidth)
    {
        using var f = new PrinterFixture();
        f.Backlog.WriteText(sayKey, "一句话");
        var item = f.Backlog.Items[^1];
        Assert.Equal("一句话", item.textLabel.Content);
        Assert.Equal(head != null, item.headText!.Node.ActiveSelf);
        if (head == null) return;
        Assert.Equal(head, item.headText.Content);
        Assert.Equal(minWidth, item.headText.Node.GetComponent<Engine.UI.LayoutElement>()!.MinWidth);
    }
}
