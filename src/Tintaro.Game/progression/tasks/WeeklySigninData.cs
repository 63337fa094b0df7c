namespace Tintaro.Game.Progression.Tasks;

/// <summary>The weekly sign-in record, kept as JSON text under the setting "Weekly_Sign_In_Days".</summary>
[Serializable]
public class WeeklySigninData
{
    /// <summary>The days signed in this week.</summary>
    public List<int> days = new();
    public int seasonFinishWeekSignin;
    public int allFinishWeekSignin;
    public int seasonSigninCount;

    public void clearDays() => days = new List<int>();
}
