/*
 * Shows a line as a speech bubble, beside the speaker's card or, when there is none, at the
 * centre. Execute looks up the speaker and parses the offset, and for a card Placement turns its
 * canvas position into the bubble's position and mirror flags. Once the bubble is written, the
 * story waits for input unless Jump is set.
 */
using System.Numerics;
using Game;
using Manager;

namespace Story.Command;

[CommandAlias("bubble")]
public class BubbleCommand : IStoryCommand
{
    public string Character { get; private set; } = "";
    public string Label { get; private set; } = "";
    public string Mood { get; private set; } = "";
    public string Head { get; private set; } = "";
    public string Offset { get; private set; } = "";
    public bool Jump { get; private set; }
    public string If { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Character = parameters.GetStringParameter("char", "");
        Mood = parameters.GetStringParameter("mood", "");
        Head = parameters.GetStringParameter("head", "");
        Offset = parameters.GetStringParameter("offset", "");
        Label = StoryText.Label(parameters, out var jump);
        Jump = jump;
    }

    public async Task Execute(CancellationToken cancellationToken)
    {
        var printer = StoryText.Printer;
        printer.ShowSkip();
        // An empty character skips the lookup, and a lookup that finds no card ends in the same
        // centre branch.
        var card = string.IsNullOrEmpty(Character) ? null : await StoryBoard.GetSpeaker(Character, cancellationToken);
        var offset = ParseOffset(Offset);
        if (card == null)
        {
            StoryText.PlaySfx("Bubble", 0.75f, 0.9f, 1.1f);
            // "40,-20" gives (40, -20, 0); with no offset the bubble sits at zero.
            var position = offset is { } o ? new Vector3(o.X, o.Y, 0) : Vector3.Zero;
            await printer.WriteCenterBubble(Head, Label, position, cancellationToken);
        }
        else
        {
            var (position, mirrorH, mirrorV) = Placement(card, offset);
            // Mood takes effect only with a card, and Head only in the centre branch.
            if (!string.IsNullOrEmpty(Mood)) card.SetMoodHeadImage(Mood, false);
            StoryText.PlaySfx("Bubble", 0.75f, 0.95f, 1.05f);
            await printer.WriteBubble(Label, position, mirrorH, mirrorV, card, cancellationToken);
        }
        if (!Jump) StoryManager.Main.WaitingForInput();
    }

    /// <summary>Two numbers separated by ","; any other count of parts is no offset, parts that are not numbers an error.</summary>
    public static Vector2? ParseOffset(string offset)
    {
        if (string.IsNullOrEmpty(offset)) return null;
        var parts = offset.Split(',');
        // "10" and "1,2,3" both give null, while "10,20" gives (10, 20).
        if (parts.Length != 2) return null;
        return new Vector2(new SaveDataParameter(parts[0]).ToFloat(), new SaveDataParameter(parts[1]).ToFloat());
    }

    /// <summary>
    /// Beside the card, away from the canvas's centre line and within ±minH; below it (mirrored
    /// vertically) for a card of the board's top rows; the offset is added after the clamp.
    /// </summary>
    public static (Vector3 Position, bool MirrorH, bool MirrorV) Placement(CardObject card, Vector2? offset)
    {
        var data = GameInfoManager.Main.GameData;
        var p = GameManager.Main.GetCanvasPosition(card.Node.Position);
        // With textOffsetX 200 and minH 500, a card at 400 gives 600, clamped to 500, and one at
        // -100 gives -300. A card exactly on the centre line counts as right.
        var x = p.X >= 0 ? p.X + data.textOffsetX : p.X - data.textOffsetX;
        if (x < -data.minH) x = -data.minH;
        if (x > data.minH) x = data.minH;
        var y = p.Y + data.textOffsetY;
        var mirrorV = StoryBoard.IsPlaceOrTaskCard(card);
        // Taking the offset away twice flips it to the other side: with p.Y 300 and textOffsetY
        // 80, 380 becomes 220.
        if (mirrorV) y -= 2 * data.textOffsetY;
        if (offset is { } o)
        {
            x += o.X;
            y += o.Y;
        }
        // Horizontal mirroring follows the card's own side, so an offset that carries the bubble
        // across the centre does not flip it.
        return (new Vector3(x, y, p.Z), p.X < 0, mirrorV);
    }
}
