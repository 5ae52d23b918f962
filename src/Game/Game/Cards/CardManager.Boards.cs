using System.Globalization;
using Engine;

namespace Game;

public sealed partial class CardManager
{
    /// <summary>The active board flies out and the board of the index flies in; the same board or an unknown one is refused.</summary>
    public async Task ChangeController(int index, bool wait, float downTime, float upTime, CancellationToken cancellationToken = default)
    {
        if (index < 0 || index >= cardControllers.Length)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ChangeController {0} 不存在", index));
            return;
        }
        if (index == cardControlIndex)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ChangeController {0} is equal", index));
            return;
        }
        await Controller.OnDisable(wait, upTime, cancellationToken);
        cardControlIndex = index;
        await Controller.OnEnable(wait, downTime, cancellationToken);
    }
}
