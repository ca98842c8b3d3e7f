using System.Globalization;
using Engine;

public sealed partial class zq_DataBase
{
    /// <summary>Whether this match's statistics already went into the record (the match end and the leave both save).</summary>
    public bool MatchSaved { get; private set; }

    /// <summary>The current match's random id; the backend counts a match's save once by it.</summary>
    public string MatchId { get; private set; } = zq_DataBaseUtils.GenerateKey(24);

    /// <summary>A match starts: its clock runs from now and its statistics are not saved yet.</summary>
    public void RecordTime()
    {
        StartPlayTime = Time.time;
        NewMatch();
    }

    public void MarkMatchSaved() => MatchSaved = true;

    /// <summary>Each scene is a new match for the save, also for guests, whose match start is not recorded.</summary>
    void OnSceneLoaded(Scene scene) => NewMatch();

    void NewMatch()
    {
        MatchSaved = false;
        MatchId = zq_DataBaseUtils.GenerateKey(24);
    }

    /// <summary>
    /// Saves the minutes since the match began (rounded up; less than two are not saved). The clock is taken
    /// at once, so the match end and the leave never both count it; a failed save gives it back.
    /// </summary>
    public void StopAndSaveTime()
    {
        if (!IsUserLogged || StartPlayTime <= 1f) return;
        float start = StartPlayTime;
        int minutes = (int)Math.Ceiling((Time.time - start) / 60.0);
        if (minutes < 2) return;
        StartPlayTime = 0f;

        var form = NameForm();
        zq_DataBaseUtils.AddSecureField(form, "id", LocalUser.ID);
        zq_DataBaseUtils.AddSecureField(form, "values", minutes);
        zq_DataBaseUtils.AddSecureField(form, "typ", DBCommands.DATABASE_UPDATE_USER_PLAY_TIME);
        WebRequest.POST(GetURL(zq_LoginWoxDataBase.URLType.DataBase), form, result =>
        {
            if (result.isError)
            {
                result.PrintError();
                if (StartPlayTime == 0f) StartPlayTime = start;
                return;
            }
            if (FullLogs) result.Print();
            if (result.resultState != PavixResult.Status.Success) return;
            LocalUser.PlayTime += minutes;
            var total = TimeSpan.FromMinutes(LocalUser.PlayTime);
            Log.Info("Save Time: " + minutes.ToString(CultureInfo.InvariantCulture) + " Total Play Time: "
                + string.Format(CultureInfo.InvariantCulture, "{0:D2}h:{1:D2}m", (int)total.TotalHours, total.Minutes));
            FireUpdateData();
        });
    }
}
