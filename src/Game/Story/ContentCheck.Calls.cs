namespace Story;

// Calls that expand whenever they run: a cycle of them fills the story's queue inside one frame.
public sealed partial class ContentCheck
{
    private readonly record struct Call(VorakScriptBlock To, Place At, string Text);

    private void CheckCallCycles()
    {
        var names = new Dictionary<VorakScriptBlock, string>(ReferenceEqualityComparer.Instance);
        var calls = new Dictionary<VorakScriptBlock, List<Call>>(ReferenceEqualityComparer.Instance);
        foreach (var (file, script, numbers) in _scriptFiles)
            for (var b = 0; b < script.Blocks.Length; b++)
            {
                var block = script.Blocks[b];
                names[block] = script.Name + "." + block.Label;
                calls[block] = UnguardedCalls(file, block, numbers[b].Lines);
            }

        // Depth-first: a call back into a block still on the path closes a cycle, reported at that call.
        // The walk keeps its own stack: a chain of calls can be far deeper than the thread's.
        var state = new Dictionary<VorakScriptBlock, bool>(ReferenceEqualityComparer.Instance); // false: on the path
        var path = new List<VorakScriptBlock>();
        var next = new List<int>(); // per block on the path: the index of its next call to follow
        foreach (var root in calls.Keys)
        {
            if (state.ContainsKey(root)) continue;
            state[root] = false;
            path.Add(root);
            next.Add(0);
            while (path.Count > 0)
            {
                var block = path[^1];
                var own = calls.GetValueOrDefault(block);
                if (own == null || next[^1] >= own.Count)
                {
                    state[block] = true;
                    path.RemoveAt(path.Count - 1);
                    next.RemoveAt(next.Count - 1);
                    continue;
                }
                var call = own[next[^1]++];
                if (!state.TryGetValue(call.To, out var done))
                {
                    state[call.To] = false;
                    path.Add(call.To);
                    next.Add(0);
                }
                else if (!done)
                {
                    var cycle = path.Skip(path.IndexOf(call.To)).Append(call.To).Select(b => names.GetValueOrDefault(b, b.Label));
                    Problem(call.At.File, call.At.Block, call.At.Line, call.Text,
                        "the calls " + string.Join(" -> ", cycle) + " go round without a guard: the story never ends");
                }
            }
        }
    }

    // A call is guarded by its own "if", by an enclosing if-structure, or by the guard of the block it calls.
    private List<Call> UnguardedCalls(string file, VorakScriptBlock block, List<int> lineNumbers)
    {
        var found = new List<Call>();
        var depth = 0;
        for (var i = 0; i < block.Lines.Count; i++)
        {
            var line = block.Lines[i];
            if (line.Label == "if") depth++;
            else if (line.Label == "endIf") depth = Math.Max(0, depth - 1);
            if (line.Label != "call" || depth > 0) continue;
            var parameters = new VorakParameters(line.Content);
            if (parameters.GetStringParameter("if", "").Length > 0) continue;
            var target = Target(parameters.GetTitle().ToString());
            if (target == null || target.GetLabelInfo().Length > 0) continue;
            found.Add(new Call(target, new Place(file, block.Label, lineNumbers[i]), line.ToString().TrimEnd()));
        }
        return found;
    }

    // Per script, its blocks by label: every call of a large script is looked up, so no walk through the blocks.
    private readonly Dictionary<VorakScript, Dictionary<string, VorakScriptBlock>> _blocksByLabel = new(ReferenceEqualityComparer.Instance);

    private VorakScriptBlock? Target(string label)
    {
        var pieces = label.Split('.');
        if (!_scripts.TryGetValue(pieces[0], out var script)) return null;
        if (pieces.Length == 1) return script.Blocks.FirstOrDefault();
        if (!_blocksByLabel.TryGetValue(script, out var byLabel))
        {
            byLabel = new Dictionary<string, VorakScriptBlock>(StringComparer.Ordinal);
            foreach (var block in script.Blocks) byLabel.TryAdd(block.Label, block);
            _blocksByLabel[script] = byLabel;
        }
        return byLabel.GetValueOrDefault(pieces[1]);
    }
}
