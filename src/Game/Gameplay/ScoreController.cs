using System.Globalization;
using Engine;
using Game.Shell;
using Tarnel;

namespace Game.Gameplay;

/// <summary>
/// The score board: cleared blocks out of the level's blocks, and the time left. The time counts down while the
/// game is playing; at zero time is up, shooting stops and the gameplay screen shows game over.
/// </summary>
public sealed class ScoreController : TarnelComponent
{
    public TextMesh? scoreText;
    public TextMesh? timeText;
    public static ScoreController? Instance;
    public float countTime = 60f;
    public bool isTimeUp;
    public int totalBlock;
    public DataBind<int> time = new(0);
    public DataBind<int> score = new(-1);

    static ScoreController() => EngineRuntime.RegisterReset(static () => Instance = null);

    protected override void Awake()
    {
        Instance = this;
        time.Subscribe(SetTime);
        score.Subscribe(SetScore);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void InitByLevelTime(int time, int totalBlock)
    {
        countTime = time;
        isTimeUp = false;
        this.time.Value = time;
        this.totalBlock = totalBlock;
        score.Value = 0;
    }

    protected override void Update()
    {
        if (isTimeUp || GameplayManager.Instance.gameState != GAME_STATE.PLAYING) return;
        countTime -= Time.DeltaTime;
        if (countTime <= 0)
        {
            countTime = 0;
            time.Value = 0;
            isTimeUp = true;
            GameplaySound.Play(GameplaySound.Cue.Failed);
            GamePlayUIController.Instance.OnGameOver();
            return;
        }
        time.Value = (int)MathF.Floor(countTime);
    }

    private static readonly string?[] _timeTexts = new string?[3600];

    /// <summary>"mm:ss" of whole seconds; the texts of the first hour are made once.</summary>
    public static string FormatTime(int time)
    {
        if ((uint)time < (uint)_timeTexts.Length)
            return _timeTexts[time] ??= string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", time / 60, time % 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", time / 60, time % 60);
    }

    public void SetTime(int time)
    {
        if (timeText != null) timeText.Text = FormatTime(time);
    }

    public void SetScore(int score)
    {
        if (scoreText != null) scoreText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", score, totalBlock);
        float value = totalBlock > 0 ? score / (float)totalBlock : 0f;
        GamePlayUIController.Instance.Model.levelValue.SetValueAndForceNotify(value);
    }
}
