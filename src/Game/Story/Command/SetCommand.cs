/*
 * Assigns a calculated value to a story variable. SetParameters keeps the raw title, Split turns
 * it into a name and an expression, and Execute calculates and stores the result. Split is public
 * because the content check uses it to test the same expression before play.
 */
using Engine;
using Manager;

namespace Story.Command;

[CommandAlias("set")]
public class SetCommand : ICommand
{
    public const string AssignmentLiteral = "=";
    public const string IncrementLiteral = "++";
    public const string DecrementLiteral = "--";

    public string If { get; private set; } = "";
    public string Expression { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Expression = parameters.GetTitle().ToString();
    }

    /// <summary>
    /// Trim() does not count these two invisible characters as white space, so they need their own
    /// trim or they would stay in the name.
    /// </summary>
    private static readonly char[] TrimChars = { '\uFEFF', '\u200B' };

    /// <summary>Splits the text into the variable name and the expression to assign.</summary>
    public static (string Name, string Expression) Split(string text)
    {
        // The shorthand is rewritten as a plain assignment: "A++" gives n = "A" and becomes
        // "A=A+1", just as "A--" becomes "A=A-1".
        if (text.EndsWith(IncrementLiteral, StringComparison.Ordinal))
        {
            var n = text[..text.IndexOf(IncrementLiteral, StringComparison.Ordinal)];
            text = text.Replace(IncrementLiteral, AssignmentLiteral + n + "+1", StringComparison.Ordinal);
        }
        else if (text.EndsWith(DecrementLiteral, StringComparison.Ordinal))
        {
            var n = text[..text.IndexOf(DecrementLiteral, StringComparison.Ordinal)];
            text = text.Replace(DecrementLiteral, AssignmentLiteral + n + "-1", StringComparison.Ordinal);
        }
        // The first "=" divides the text. Without one the expression is empty, and Execute then
        // logs an error and assigns nothing.
        var eq = text.IndexOf(AssignmentLiteral, StringComparison.Ordinal);
        var name = eq < 0 ? text : text[..eq];
        var expression = eq < 0 ? "" : text[(eq + 1)..];
        return (name.Trim().Trim(TrimChars), expression.Trim().Trim(TrimChars));
    }

    public Task Execute(CancellationToken cancellationToken)
    {
        var (name, expression) = Split(Expression);
        if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(expression))
        {
            Log.Error("提取变量名和表达式主体失败。确保表达式以变量名开头，后跟赋值运算符 =");
            return Task.CompletedTask;
        }
        Log.Info("set -> " + name + ": " + expression);
        var story = StoryManager.Main;
        story.SetStoryData(name, story.Calculate(expression));
        return Task.CompletedTask;
    }
}
