using Engine;
using Game;
using Story;
using Tools;

namespace Manager;

// The run loop comes with the story engine; start-up needs set-up and the first queuing call.
public sealed partial class StoryManager : Singleton<StoryManager>
{
    public bool IsRun { get; private set; }

    public void Initialized() { }

    public void LoadScriptAndPlay(List<VorakScriptLine> lines, CardObject? fromCard)
    {
        Log.Info("Story LoadScriptAndPlay -> fromCard: " + fromCard + "\n" + string.Join("\n", lines));
    }

    public void AddCommand(List<string> lines) { }

    public void Stop() { }
}
