/*
 * Reports faults in the story scripts and in the lines held by card and event records. LoadScripts
 * fills _scripts and _scriptFiles, and has to run before the other checks because Target finds a
 * called block only among the loaded scripts. Scripts and records alike end in CheckLine, which
 * builds the command and tests its guard, expression, call, text, speaker and named record.
 * Findings go to Problem or Warning and checking carries on, so one fault does not hide the next.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Config;
using Engine;
using Engine.Assets;
using Manager;
using Story.Command;

namespace Story;

// Scripts and the inline blocks of the records: every line, its guard, its call and its text.
public sealed partial class ContentCheck
{
    /// <summary>
    /// CheckCondition splits a term at the first of these it contains. OperatorFault has by then
    /// refused terms that mix or repeat them.
    /// </summary>
    private static readonly string[] Comparisons = { ">", "<", "==", "!=" };
    // Verbs whose speaker, when no card of the table carries it, is summoned as a temporary card.
    private static readonly string[] SpeakerVerbs = { "bubble", "mood", "setfromcard" };
    /// <summary>
    /// The title of such a block starts with an amount, and what follows the first blank is its
    /// condition.
    /// </summary>
    private static readonly string[] CostLabels = { "Money", "Score", "Devilry" };
    private static IReadOnlyList<string> CharacterLabels => Game.LevelCardStatusUtil.CharacterLabels;
    // Its blocks name the hand cards that may join a dice check; no use condition reads them.
    private const string DiceCard = "Dice";
    /// <summary>
    /// Matches innermost brackets on one line: "[Card:A]" captures "Card:A". The excluded brackets
    /// and line break keep an unclosed "[" from swallowing later text.
    /// </summary>
    private static readonly Regex Tag = new(@"\[([^\[\]\n]*)\]", RegexOptions.CultureInvariant);

    /// <summary>Where a line stands: the file, the block, and a line number (scripts) or the line's text (records).</summary>
    private readonly record struct Place(string File, string Block, int Line);

    /// <summary>
    /// Numbers[b] describes script.Blocks[b], and Lines[i] in it describes that block's line i. The
    /// checks index both side by side, so LineNumbers must skip and split exactly as the parser
    /// does.
    /// </summary>
    private readonly List<(string File, VorakScript Script, List<(int Header, List<int> Lines)> Numbers)> _scriptFiles = new();

    // ----- scripts -----

    private void LoadScripts()
    {
        var folder = Path.Combine(ContentPaths.Root, "Datas", "Scripts");
        if (!Directory.Exists(folder))
        {
            Problem(ConfigLoader.ScriptFolder, "", 0, "", "the script folder is missing");
            return;
        }
        foreach (var path in ConfigLoader.ScriptFiles(folder))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var file = ConfigLoader.ScriptFolder + "/" + Path.GetFileName(path);
            // Tested before reading, because the folder listing may return links or other entries
            // that are not ordinary files.
            if (!ContentPaths.IsRegularFile(path))
            {
                Problem(file, "", 0, "", File.Exists(path) ? "not an ordinary file; the game does not read it" : "cannot be read (a link that leads nowhere?)");
                continue;
            }
            string text;
            try
            {
                text = ConfigLoader.ReadScriptText(path, out var badLine);
                // Bad encoding is reported but does not stop the parse, so the script's other
                // faults still come out in the same run.
                if (badLine > 0) Problem(file, "", badLine, "", "not valid UTF-8 text");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Problem(file, "", 0, "", "cannot be read: " + e.Message);
                continue;
            }
            try
            {
                // The script is registered only once it has parsed. A script that throws here
                // stays out of _scripts, so calls into it are also reported as having no such
                // block.
                var script = VorakScript.CreateVorakScript(name, text);
                _scripts[name] = script;
                _scriptFiles.Add((file, script, LineNumbers(text)));
            }
            catch (VorakScriptException e)
            {
                Problem(file, e.BlockLabel, e.LineNumber, "", e.Reason);
            }
        }
        if (!_scripts.ContainsKey("CardMeet")) Problem(ConfigLoader.ScriptFolder, "", 0, "CardMeet", "the card meeting script is missing");
        // Waits until all files are loaded, since the block may stand in any script.
        foreach (var call in CodeCalls)
            if (!Resolves(call)) Problem(ConfigLoader.ScriptFolder, "", 0, call, "the code plays this block; it does not exist");
    }

    /// <summary>The file line numbers of every block's header and lines, in the order the parser makes blocks.</summary>
    private static List<(int Header, List<int> Lines)> LineNumbers(string text)
    {
        var blocks = new List<(int, List<int>)>();
        var header = 0;
        var current = new List<int>();
        var raw = text.Replace("\r", "").Split('\n');
        for (var i = 0; i < raw.Length; i++)
        {
            var t = raw[i].Trim();
            if (t.Length == 0 || t[0] == ';') continue;
            if (t[0] == '#')
            {
                // A header with no lines under it yields no entry, which keeps the list in step
                // with the parser's blocks.
                if (current.Count > 0) blocks.Add((header, current));
                header = i + 1;
                current = new List<int>();
                continue;
            }
            // Lines before the first "#" have no header, so the first of them stands in as the
            // block's header line.
            if (header == 0) header = i + 1;
            current.Add(i + 1);
        }
        // The last block has no following header to close it.
        if (current.Count > 0) blocks.Add((header, current));
        return blocks;
    }

    private void CheckScriptBlocks()
    {
        foreach (var (file, script, numbers) in _scriptFiles)
        {
            var labels = new HashSet<string>(StringComparer.Ordinal);
            for (var b = 0; b < script.Blocks.Length; b++)
            {
                var block = script.Blocks[b];
                var (headerLine, lines) = numbers[b];
                // A repeated label is a fault because Target keeps only the first block of that
                // label, so a call could not reach the second.
                if (!labels.Add(block.Label)) Problem(file, block.Label, headerLine, "", "the block label is used twice");
                var header = new Place(file, block.Label, headerLine);
                // A block can carry a guard in its label info and another in its "if" parameter;
                // both are checked and reported at the header line.
                CheckCondition(header, "", block.GetLabelInfo());
                CheckCondition(header, "", block.InfoParameters.GetStringParameter("if", ""));
                for (var i = 0; i < block.Lines.Count; i++)
                    CheckLine(new Place(file, block.Label, lines[i]), block.Lines[i]);
                CheckIfNesting(header, block.Lines, i => lines[i]);
            }
        }
        // Runs once after the loop, because a cycle may pass through several scripts.
        CheckCallCycles();
    }

    // ----- inline blocks of the records -----

    private void CheckCardRecords()
    {
        var file = TableFile("CardInfoConfig");
        foreach (var card in _cards)
        {
            // Labels need to be unique only within one card, so each card starts a new set.
            var labels = new HashSet<string>(StringComparer.Ordinal);
            foreach (var text in card.commands)
            {
                if (string.IsNullOrWhiteSpace(text))
                {
                    Problem(file, card.key, 0, "commands", "an empty block");
                    continue;
                }
                var block = new VorakScriptBlock(text);
                var name = card.key + "." + block.Label;
                if (!labels.Add(block.Label)) Problem(file, name, 0, "", "the block label is used twice in this card");
                // The dice card's labels name cards and are not use conditions, so only its lines
                // are checked.
                if (card.key != DiceCard) CheckCardCondition(new Place(file, name, 0), block);
                CheckLines(new Place(file, name, 0), block);
            }
            // The record holds bare lines, so a label is put in front to form a block. An empty
            // onSend is allowed and skipped, whereas an empty onEnd is reported below.
            if (card.onSend.Trim().Length > 0) CheckLines(new Place(file, card.key + ".OnSend", 0), new VorakScriptBlock("OnSend;" + card.onSend));
            var onEnd = new VorakScriptBlock("OnEnd;" + card.onEnd);
            if (onEnd.Lines.Count == 0) Problem(file, card.key + ".OnEnd", 0, "", "onEnd holds no lines: the card cannot end");
            CheckLines(new Place(file, card.key + ".OnEnd", 0), onEnd);
        }
    }

    /// <summary>
    /// Events get a made-up "event" label for the same reason as onSend; they carry no block
    /// condition to check.
    /// </summary>
    private void CheckEvents()
    {
        foreach (var ev in _events)
            CheckLines(new Place(TableFile("EventInfoConfig"), ev.key + ".event", 0), new VorakScriptBlock("event;" + ev.commands));
    }

    /// <summary>
    /// Records have no file lines, so the one number in the place serves each line and the line's
    /// own text tells them apart.
    /// </summary>
    private void CheckLines(Place place, VorakScriptBlock block)
    {
        foreach (var line in block.Lines) CheckLine(place, line);
        CheckIfNesting(place, block.Lines, _ => place.Line);
    }

    /// <summary>The condition of a card block as the card-use rules read it.</summary>
    private void CheckCardCondition(Place place, VorakScriptBlock block)
    {
        // Blocks with a character label are left out; their titles are not checked as conditions.
        if (CharacterLabels.Contains(block.Label)) return;
        // The title is cut at its first blank: "3 A>1" gives first = "3" and leaves "A>1" as the
        // condition. Without a blank the whole title is the first word, and a cost block then has
        // no condition.
        var info = block.GetLabelInfo();
        var blank = info.IndexOf(' ');
        var first = blank < 0 ? info : info[..blank];
        if (CostLabels.Contains(block.Label))
        {
            if (!IsWholeNumber(first))
                Problem(place.File, place.Block, 0, "", $"a {block.Label} block's title must start with a whole number, not \"{first}\"");
            CheckCondition(place, "", blank < 0 ? "" : info[(blank + 1)..]);
            return;
        }
        // A currency card used on this block pays the title's first word.
        if (CurrencyLabels().Contains(block.Label) && !IsWholeNumber(first))
            Problem(place.File, place.Block, 0, "", $"a currency card answers to this block: its title must start with a whole number, not \"{first}\"");
        // The title takes precedence; the "if" parameter is read as the condition only when the
        // title is empty.
        CheckCondition(place, "", info.Length > 0 ? info : block.InfoParameters.GetStringParameter("if", ""));
    }

    /// <summary>
    /// Accepts a leading sign and surrounding blanks, so "-2" passes; "2.5", empty text and numbers
    /// beyond the int range do not.
    /// </summary>
    private static bool IsWholeNumber(string text) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Built on the first call and kept, so _cards must be loaded before then and later changes to
    /// it are not seen.
    /// </summary>
    private HashSet<string>? _currencyLabels;

    // Every label a currency card's key reaches along its fallback chain.
    private HashSet<string> CurrencyLabels()
    {
        if (_currencyLabels != null) return _currencyLabels;
        _currencyLabels = new HashSet<string>(StringComparer.Ordinal);
        // Each currency card adds its key, then its fallback's key, and so on. Add returns false
        // for a key already present, which ends the walk where chains meet and also breaks a ring:
        // A to B to A gives just A and B.
        foreach (var card in _cards.Where(c => SplitKeys(c.buffs).Contains(Game.LevelCardStatusUtil.CurrencyBuff)))
            for (var key = card.key; key.Length > 0 && _currencyLabels.Add(key); key = _cards.FirstOrDefault(c => c.key == key)?.fallback ?? "") { }
        return _currencyLabels;
    }

    // ----- one line -----

    private void CheckLine(Place place, VorakScriptLine line)
    {
        var text = line.ToString().TrimEnd();
        var parameters = new VorakParameters(line.Content);
        var title = parameters.GetTitle().ToString();
        CheckBuild(place, text, line);
        CheckCondition(place, text, parameters.GetStringParameter("if", ""));
        if (line.Label is "if" or "elseIf") CheckCondition(place, text, title);
        // Uses the command's own Split, so "A++" is tested as "A+1", the expression that would be
        // calculated when the line runs.
        if (line.Label == "set" && SetCommand.Split(title).Expression is { Length: > 0 } expression && ExpressionFault(expression) is { } fault)
            Problem(place.File, place.Block, place.Line, text, $"\"{expression}\": {fault}");
        if (line.Label == "call" && !Resolves(title)) Problem(place.File, place.Block, place.Line, text, $"call {title}: no such block");
        if (StoryTextVerbs.Contains(line.Label)) CheckStoryText(place, text, title);
        // The speaker is the title for "setfromcard" and the "char" parameter for the other
        // speaker verbs.
        if (SpeakerVerbs.Contains(line.Label)) CheckSpeaker(place, text, line.Label == "setfromcard" ? title : parameters.GetStringParameter("char", ""));
        CheckNamedRecord(place, text, line.Label, title);
    }

    /// <summary>The board verbs whose title names a record: it must exist, and a new game's start line must build.</summary>
    private void CheckNamedRecord(Place place, string text, string verb, string title)
    {
        // Holds the kind of record that was not found, or null when there is nothing to report,
        // which includes verbs that name no record.
        var missing = verb switch
        {
            // A table that did not load has been reported; its look-ups would only repeat that.
            "card" => IsCard(title) || !Loaded("CardInfoConfig") ? null : "card",
            "cardbase" => _decks.Any(d => d.key == title) || !Loaded("CardBaseInfoConfig") ? null : "deck composition",
            "task" => _tasks.Any(t => t.key == title) || !Loaded("TaskInfoConfig") ? null : "task",
            _ => null,
        };
        if (missing != null) Problem(place.File, place.Block, place.Line, text, $"{verb}: no {missing} \"{title}\"");
        // The title is itself a script line, so it passes through all the line checks and is
        // reported at the outer line's place.
        if (verb == "initGame") CheckLine(place, new VorakScriptLine(title));
    }

    /// <summary>A speaker off the table is summoned as a temporary card of its key, so the key must name a card.</summary>
    private void CheckSpeaker(Place place, string text, string speaker)
    {
        // An empty speaker and "this" are not card keys, so neither is looked up.
        if (speaker.Length == 0 || speaker == "this" || IsCard(speaker) || !Loaded("CardInfoConfig")) return;
        Problem(place.File, place.Block, place.Line, text, $"speaker \"{speaker}\" names no card to summon");
    }

    /// <summary>
    /// Builds the command without running it, so faults in reading parameters show up here while
    /// those that depend on the story's state do not.
    /// </summary>
    private void CheckBuild(Place place, string text, VorakScriptLine line)
    {
        var story = StoryManager.Main;
        if (!story.CommandTypes.ContainsKey(line.Label))
        {
            // A verb known to be unbuilt is only a warning; a verb in neither list is a problem.
            // Both return early, as there is no command to create.
            if (VerbsNotBuilt.Contains(line.Label))
                Warning(place.File, place.Block, place.Line, text, $"verb \"{line.Label}\" is not built yet; the game skips this line");
            else
                Problem(place.File, place.Block, place.Line, text, $"unknown verb \"{line.Label}\"");
            return;
        }
        // A build can fail by throwing or merely by logging an error, so messages logged during it
        // are collected and reported with the line's place.
        var logged = new List<string>();
        void OnLog(LogType type, string message, string stack)
        {
            if (type is LogType.Error or LogType.Exception) logged.Add(message);
        }
        Log.MessageReceived += OnLog;
        try
        {
            story.CreateCommandByScriptLine(line);
        }
        catch (Exception e)
        {
            // The engine has logged the same error with its trace; the reason alone is enough here.
            logged.Clear();
            logged.Add("does not build: " + e.Message);
        }
        finally
        {
            // Must run even after a throw: a handler left behind would stay attached to the log
            // and keep collecting messages from later builds.
            Log.MessageReceived -= OnLog;
        }
        foreach (var message in logged) Problem(place.File, place.Block, place.Line, text, message);
    }

    /// <summary>
    /// The story text in the script is also the key to its English version. Tags are checked in
    /// both, since a translation can misspell a card or buff that the source names correctly.
    /// </summary>
    private void CheckStoryText(Place place, string text, string title)
    {
        if (title.Length == 0) return;
        CheckTags(place, text, title, "");
        var english = GetText("EN", title);
        if (english == null) Problem(place.File, place.Block, place.Line, text, "no EN text for this story line");
        else CheckTags(place, text, english, "EN text: ");
    }

    /// <summary>Card and buff tags of story text must name records.</summary>
    private void CheckTags(Place place, string text, string story, string where)
    {
        foreach (Match m in Tag.Matches(story))
        {
            // Only tags of the form kind:key are looked up. "[skipInput]" gives a single piece and
            // is passed over, as is a tag with two or more colons.
            var pieces = m.Groups[1].Value.Split(':');
            if (pieces.Length != 2) continue;
            var (kind, key) = (pieces[0].Trim(), pieces[1].Trim());
            if (kind == "Card" && Loaded("CardInfoConfig") && !IsCard(key)) Problem(place.File, place.Block, place.Line, text, $"{where}[{m.Groups[1].Value}]: no card \"{key}\"");
            if (kind == "Buff" && Loaded("CardBuffInfoConfig") && _buffs.All(b => b.key != key)) Problem(place.File, place.Block, place.Line, text, $"{where}[{m.Groups[1].Value}]: no buff \"{key}\"");
        }
    }

    /// <summary>
    /// Target reads "Script.Block", or a bare script name as that script's first block. A script
    /// without blocks therefore does not resolve by its name alone.
    /// </summary>
    private bool Resolves(string label) => Target(label) != null;

    // ----- conditions -----

    /// <summary>Every predicate the condition names exists and gets as many arguments as it takes.</summary>
    private void CheckCondition(Place place, string text, string condition)
    {
        // An empty condition means there is no guard, so there is nothing to report.
        if (condition.Length == 0) return;
        void Bad(string message) => Problem(place.File, place.Block, place.Line, text, $"condition \"{condition}\": {message}");
        // How the terms combine does not matter here, since each is judged alone; "A>1&&B<2||C==3"
        // is simply checked as three terms.
        foreach (var term in condition.Split("||").SelectMany(p => p.Split("&&")))
        {
            // Has to come before the split below: it refuses chains and unsupported operators,
            // which would otherwise be cut at the wrong place.
            if (OperatorFault(term) is { } fault)
            {
                Bad($"\"{term}\": {fault}");
                continue;
            }
            var op = Comparisons.FirstOrDefault(o => term.Contains(o, StringComparison.Ordinal));
            if (op != null)
            {
                // With one operator left there are two sides, each an integer expression: "A>1"
                // gives "A" and "1". A blank side is reported once for the term, without
                // evaluating either side.
                var sides = term.Split(op);
                if (sides.Any(string.IsNullOrWhiteSpace)) Bad($"\"{term}\" compares nothing");
                else
                    foreach (var side in sides)
                        if (ExpressionFault(side) is { } wrong) Bad($"\"{side.Trim()}\": {wrong}");
                continue;
            }
            // A leading "!" negates the predicate and is not part of its name. Blanks are not
            // trimmed, so a space beside "&&" stays in the name that is looked up.
            var call = term.StartsWith('!') ? term[1..] : term;
            if (call.Length == 0)
            {
                Bad("an empty term");
                continue;
            }
            var open = call.IndexOf('(');
            var name = open < 0 ? call : call[..open];
            // Counts the non-empty pieces between the brackets: "F(a,b)" gives 2, while "F()" and
            // a bare "F" give 0.
            var given = open < 0 ? 0 : call[(open + 1)..].Trim('(', ')').Split(',', StringSplitOptions.RemoveEmptyEntries).Length;
            // Reflection supplies the parameter count. The name must be in KnownPredicates first,
            // so another public static helper of the class does not pass as a predicate. One
            // parameter is left out of the comparison below, so a method with three expects two
            // written arguments.
            var method = StoryBoolFunctionUtil.KnownPredicates.Contains(name)
                ? typeof(StoryBoolFunctionUtil).GetMethod(name, BindingFlags.Public | BindingFlags.Static)
                : null;
            if (method == null)
                Bad($"unknown predicate \"{name}\"");
            else if (method.GetParameters().Length - 1 != given)
                Bad($"{name} takes {method.GetParameters().Length - 1} arguments, {given} given");
        }
    }

    /// <summary>
    /// Searched before the single "=" test; otherwise "A&gt;=1" would get the misleading advice to
    /// write "==".
    /// </summary>
    private static readonly string[] MissingOperators = { ">=", "<=", "=>", "=<", "<>", "><" };

    /// <summary>An operator the condition language does not have, or a chain of comparisons: they would silently be false.</summary>
    private static string? OperatorFault(string term)
    {
        foreach (var bad in MissingOperators)
            if (term.Contains(bad, StringComparison.Ordinal)) return $"the condition language has no \"{bad}\" (it has >, <, == and !=)";
        // Both two-character operators become one marker, so an "=" that remains is a single one.
        // "A==1" keeps none, "A=1" keeps one, and "1<A<5" counts two operators and is refused as a
        // chain.
        var marked = term.Replace("==", "\u0001", StringComparison.Ordinal).Replace("!=", "\u0001", StringComparison.Ordinal);
        if (marked.Contains('=')) return "a single \"=\" compares nothing (write \"==\")";
        if (marked.Count(c => c is '\u0001' or '<' or '>') > 1) return "a chain of comparisons is not evaluated as written; compare two values";
        return null;
    }

    /// <summary>
    /// Why an integer expression cannot evaluate, or null. Without variables it is evaluated whole;
    /// with them, only its form is checked (their values are known when the story runs).
    /// </summary>
    private static string? ExpressionFault(string expression)
    {
        // Any ASCII letter or underscore is taken as a sign that the expression uses variables.
        var hasNames = expression.Any(c => char.IsAsciiLetter(c) || c == '_');
        try
        {
            // Every variable counts as 1, enough to walk through the whole expression; the result
            // is thrown away.
            Tools.IntExpression.Evaluate(expression, _ => 1);
            return null;
        }
        catch (FormatException e)
        {
            return "not an integer expression: " + e.Message;
        }
        catch (Exception e) when (e is DivideByZeroException or OverflowException)
        {
            // With variables, a division by zero or an overflow may come only from the assumed 1,
            // so it is not reported. Without them the result is fixed, and "5/0" is a real fault.
            return hasNames ? null : "cannot evaluate: " + e.Message;
        }
    }

    /// <summary>Every "if" of a block closes in it with "endIf", and "elseIf", "else" and "endIf" stand inside one.</summary>
    private void CheckIfNesting(Place place, List<VorakScriptLine> lines, Func<int, int> lineNumber)
    {
        // Holds the indexes of the ifs still open, innermost on top, so that an unclosed one can
        // be reported at its own line.
        var open = new Stack<int>();
        for (var i = 0; i < lines.Count; i++)
        {
            switch (lines[i].Label)
            {
                case "if":
                    open.Push(i);
                    break;
                // These need an open "if" but neither open nor close one, so the stack is left as
                // it is.
                case "elseIf" or "else" when open.Count == 0:
                    Problem(place.File, place.Block, lineNumber(i), lines[i].ToString().TrimEnd(), $"\"{lines[i].Label}\" without an \"if\" before it");
                    break;
                // Must stand before the plain "endIf" case, because Pop throws on an empty stack.
                case "endIf" when open.Count == 0:
                    Problem(place.File, place.Block, lineNumber(i), lines[i].ToString().TrimEnd(), "\"endIf\" without an \"if\" to close");
                    break;
                case "endIf":
                    open.Pop();
                    break;
            }
        }
        // What remains was never closed. For "if", "if", "endIf" the inner one at index 1 is
        // popped and index 0 is reported.
        foreach (var i in open)
            Problem(place.File, place.Block, lineNumber(i), lines[i].ToString().TrimEnd(), "this \"if\" is never closed with \"endIf\" in its block");
    }
}
