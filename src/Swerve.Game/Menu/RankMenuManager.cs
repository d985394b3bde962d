using System.Globalization;
using Swerve.Engine.Core;
using Swerve.Engine.UI;
using Swerve.Game.State;

namespace Swerve.Game.Menu;

/// <summary>
/// The player's rank level: the position of the "Rank" points among ascending thresholds
/// (entry i is where level i + 1 begins). Worked out once when the menu starts, shown in a label
/// and published in <see cref="currentLevelNumber"/> for the car cards.
/// </summary>
public sealed class RankMenuManager : Component
{
    public int[] RankLevel = Array.Empty<int>();
    public TextLabel? currentLevelText;
    public int currentLevelNumber;

    protected override void Start() => SetRankLevel();

    public void SetRankLevel()
    {
        if (RankLevel.Length == 0) return;
        int r = World.Store.GetInt(StoreKeys.Rank);
        int n = RankLevel.Length;
        if (r >= RankLevel[n - 1]) { Show(n); return; }
        for (int i = 0; i < n - 1; i++)
            if (r >= RankLevel[i] && r < RankLevel[i + 1]) Show(i + 1);
    }

    void Show(int level)
    {
        currentLevelNumber = level;
        if (currentLevelText != null) currentLevelText.Text = level.ToString(CultureInfo.InvariantCulture);
    }
}
