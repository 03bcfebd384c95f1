using System.Collections;
using Lumorra.Engine;

namespace Lumorra.Game;

// Stand-in until the level flow's delayed actions are merged; the merge removes this file.
public sealed partial class GameplayManager
{
    public IEnumerator DelayGameplayManager(string purpose, float delaytime)
    {
        yield return new WaitForSeconds(delaytime);
        yield return null;
    }
}
