namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>What a cut did to a lit combo.</summary>
public enum ComboCut
{
    /// <summary>The combo is not lit: the cut is an ordinary one.</summary>
    Ignored,

    /// <summary>The right cone: the next one glows and the miss timer starts again.</summary>
    Advanced,

    /// <summary>The last cone, cut in order.</summary>
    Completed,

    /// <summary>A cone out of order.</summary>
    Failed,
}

/// <summary>
/// The order of a combo group: the cones are cut first to last, skipping cones that are hidden (one turned into a
/// power-up box), each within <see cref="TIME_BETWEEN_CONES_TO_LOST_COMBO"/> seconds of the previous cut.
/// </summary>
public sealed class ComboSequence
{
    public const float TIME_BETWEEN_CONES_TO_LOST_COMBO = 1.5f;

    /// <summary>A group holds at most six cones: one rising cut sound a place.</summary>
    public const int MAX_CONES = 6;

    private readonly Func<int, bool> _isShown;

    /// <param name="count">The group's cones.</param>
    /// <param name="isShown">Whether the cone at an index stands shown (a hidden one is skipped).</param>
    public ComboSequence(int count, Func<int, bool> isShown)
    {
        this.count = count;
        _isShown = isShown;
    }

    public int count { get; }

    /// <summary>The index of the next cone to cut; <see cref="count"/> once all are cut.</summary>
    public int mCurrentCuttableSequence { get; private set; }

    public bool mStarted { get; private set; }

    /// <summary>Seconds since the last good cut, while the miss timer runs.</summary>
    public float mCurrentTime { get; private set; }

    public bool timerRunning { get; private set; }

    /// <summary>The cones that stand shown: the count a completed combo scores.</summary>
    public int NumberOfActivesTrafficCones
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++)
            {
                n += _isShown(i) ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Lights the combo from its first shown cone; a group already lit or completed starts over.</summary>
    public void start()
    {
        mStarted = true;
        timerRunning = false;
        mCurrentTime = 0f;
        mCurrentCuttableSequence = 0;
        skipHidden();
    }

    public void reset()
    {
        mStarted = false;
        timerRunning = false;
        mCurrentTime = 0f;
        mCurrentCuttableSequence = 0;
    }

    /// <summary>The cone at <paramref name="index"/> is being cut.</summary>
    public ComboCut cut(int index)
    {
        if (!mStarted)
        {
            return ComboCut.Ignored;
        }
        skipHidden();
        timerRunning = false;
        if (index != mCurrentCuttableSequence)
        {
            mStarted = false;
            return ComboCut.Failed;
        }
        mCurrentCuttableSequence++;
        skipHidden();
        if (mCurrentCuttableSequence < count)
        {
            mCurrentTime = 0f;
            timerRunning = true;
            return ComboCut.Advanced;
        }
        // The group stays lit at its end until its next reset.
        return ComboCut.Completed;
    }

    /// <summary>One frame of the miss timer; true when it ran out and the combo failed.</summary>
    public bool tick(float deltaTime)
    {
        if (!timerRunning)
        {
            return false;
        }
        if (mCurrentTime >= TIME_BETWEEN_CONES_TO_LOST_COMBO)
        {
            timerRunning = false;
            mStarted = false;
            return true;
        }
        mCurrentTime += deltaTime;
        return false;
    }

    private void skipHidden()
    {
        while (mCurrentCuttableSequence < count && !_isShown(mCurrentCuttableSequence))
        {
            mCurrentCuttableSequence++;
        }
    }
}
