using Kelvaro.Engine.Diagnostics;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Minigames.Butcher;

/// <summary>
/// The rules of one butcher run, apart from the scene: the clock, the requests drawn from the vegetable bag up the
/// difficulty ladder, the cuts that tick them off, the points, the combo and the time a completed request gives back.
/// What the player should see goes to <see cref="IButcherRunView"/>.
/// </summary>
public sealed class ButcherRun
{
    public const float TIME_PER_TICK = 0.25f;

    public const string logTag = "Butcher";

    /// <summary>Each refill of the bag holds this many of every kind.</summary>
    public const int bagCopiesPerKind = 3;

    private static readonly VegetableType[] bagOrder = [VegetableType.Beet, VegetableType.Carrot, VegetableType.Fruit, VegetableType.Onion, VegetableType.Renkon];

    private readonly IButcherRunView _view;
    private float _globalTime;
    private float _timeToNextRequest = -1f;
    private float _finishTimeCounter;

    public ButcherRun(ButcherManagerData data, IButcherRunView view)
    {
        this.data = data;
        _view = view;
        _globalTime = data.minimumGameplayTime;
    }

    public ButcherManagerData data { get; }

    /// <summary>Open requests in the order they were made; the order decides the combo.</summary>
    public List<ButcherRequest> requests { get; private set; } = [];

    public int difficultyIndex { get; private set; }

    public int completedRequestsAmount { get; private set; }

    public int createdRequestsAmount { get; private set; }

    public bool isGlobalTimePaused { get; set; }

    public int comboValue { get; private set; }

    public int comboMultiplier { get; private set; } = 1;

    public int score { get; set; }

    public List<VegetableType> vegetablesToSort { get; private set; } = [];

    /// <summary>Power-up requests that are due and not placed yet.</summary>
    public int powerUpsToCreate { get; private set; }

    /// <summary>The seconds left on the run's clock; it may fall below 0, which ends the run at the next step.</summary>
    public float globalTime
    {
        get => _globalTime;
        set
        {
            _globalTime = value;
            _view.clockChanged(value);
        }
    }

    public Difficulty difficulty => Difficulty.difficulties[difficultyIndex];

    /// <summary>A fresh run: rung 0, no requests, an empty bag, the full clock.</summary>
    public void start()
    {
        difficultyIndex = 0;
        completedRequestsAmount = 0;
        createdRequestsAmount = 0;
        requests = [];
        vegetablesToSort = [];
        isGlobalTimePaused = false;
        powerUpsToCreate = 0;
        _timeToNextRequest = -1f;
        _finishTimeCounter = 0f;
        globalTime = data.minimumGameplayTime;
    }

    /// <summary>
    /// One step of the main routine (every <see cref="TIME_PER_TICK"/> seconds; the first at the start takes no time
    /// off). True when the clock has run out and the run ends.
    /// </summary>
    public bool step(bool first)
    {
        if (!first && !isGlobalTimePaused)
        {
            globalTime -= TIME_PER_TICK;
            if (globalTime / data.minimumGameplayTime < 0.1f)
            {
                _finishTimeCounter += TIME_PER_TICK;
                if (_finishTimeCounter >= 1f)
                {
                    _view.timeIsFinishing();
                    _finishTimeCounter = 0f;
                }
            }
        }
        if (globalTime < 0f)
        {
            return true;
        }
        if (data.freeTimeBetweenRequests > 0f)
        {
            if (requests.Count == 0)
            {
                _timeToNextRequest -= TIME_PER_TICK;
                if (_timeToNextRequest <= 0f)
                {
                    openRequest();
                    _timeToNextRequest = data.freeTimeBetweenRequests;
                }
            }
            return false;
        }
        _timeToNextRequest -= TIME_PER_TICK;
        if (_timeToNextRequest <= 0f || requests.Count < minimumOpenRequests(data, globalTime))
        {
            if (requests.Count < data.maxRequestAmount)
            {
                openRequest();
            }
            _timeToNextRequest = data.timeBetweenRequests;
        }
        return false;
    }

    /// <summary>The fewest open requests the run keeps at <paramref name="globalTime"/>.</summary>
    public static int minimumOpenRequests(ButcherManagerData data, float globalTime)
        => data.changeMinRequestAmountAfterSomeTime && data.minimumGameplayTime - globalTime > data.timeToChangeMinRequestAmount
            ? data.minRequestAmountAfterSomeTime
            : data.minRequestAmount;

    /// <summary>A new request with its card, counting down.</summary>
    public ButcherRequest openRequest()
    {
        RequestData request = createRequestData();
        var pair = new ButcherRequest(request, _view.openCard(request));
        requests.Add(pair);
        return pair;
    }

    /// <summary>Draws a request from the bag at the current rung, and decides whether it carries a power-up or is special.</summary>
    public RequestData createRequestData()
    {
        Difficulty rung = difficulty;
        int n = BetterRandom.between(rung.minVegetablePerRequest, rung.maxVegetablePerRequest) ?? rung.minVegetablePerRequest;
        var request = new RequestData();
        for (int i = 0; i < n; i++)
        {
            if (vegetablesToSort.Count == 0)
            {
                refillBag(vegetablesToSort);
            }
            request.vegetables.Add(new VegetableTypeAndCutted(vegetablesToSort[0]));
            vegetablesToSort.RemoveAt(0);
        }
        request.requestTime = requestTime(data, n, rung);
        if (isPowerUpDue(createdRequestsAmount, data.requestsBetweenPowerUps))
        {
            powerUpsToCreate++;
        }
        if (powerUpsToCreate > 0 && !requests.Exists(r => r.data.powerUp is not null) && !_view.powerUpBusy)
        {
            ButcherPowerUpData? powerUp = data.executePowerUpOnRequestComplete ? _view.drawPowerUp() : new ButcherPowerUpData();
            if (powerUp is not null)
            {
                request.powerUp = powerUp;
                powerUpsToCreate--;
                createdRequestsAmount++;
                return request;
            }
        }
        request.giveMorePoints = isSpecialRequest(BetterRandom.between(0, 99) ?? 99, data.specialRequestPercentage);
        createdRequestsAmount++;
        return request;
    }

    /// <summary>Three of every kind, shuffled: over every 15 lines each kind is asked for three times.</summary>
    public static void refillBag(List<VegetableType> bag)
    {
        foreach (VegetableType kind in bagOrder)
        {
            for (int c = 0; c < bagCopiesPerKind; c++)
            {
                bag.Add(kind);
            }
        }
        bag.Shuffle();
    }

    /// <summary>The seconds a customer waits for <paramref name="lines"/> vegetables on <paramref name="rung"/>.</summary>
    public static float requestTime(ButcherManagerData data, int lines, Difficulty rung)
        => (data.timeGivenToCutEachVegetable * lines * rung.timeMultiplier) + (data.timeBonusPerRequest * rung.timeMultiplier);

    /// <summary>Whether the request made after <paramref name="created"/> others is due to carry a power-up: every k-th, all with -1, none with 0.</summary>
    public static bool isPowerUpDue(int created, int k) => k == -1 || (k > 0 && (created + 1) % k == 0);

    /// <summary>A draw <paramref name="r"/> in 0..99 makes a request special below <paramref name="percentage"/>: 0 never, 100 always.</summary>
    public static bool isSpecialRequest(int r, int percentage) => r < percentage;

    /// <summary>A completed request's points before the multiplier: the seconds left, multiplied for a special one, plus the base.</summary>
    public static int requestPoints(ButcherManagerData data, float remaining, bool special)
    {
        float p = remaining * data.scorePerSecondsRemaining;
        if (special)
        {
            p *= data.scoreMultiplierPerSpecialRequest;
        }
        p += data.scorePerRequest;
        return (int)MathF.Round(p, MidpointRounding.ToEven);
    }

    /// <summary>The multiplier within its ceiling (0 sets none).</summary>
    public static int capMultiplier(int maxComboMultiplier, int multiplier)
        => maxComboMultiplier != 0 && maxComboMultiplier < multiplier ? maxComboMultiplier : multiplier;

    public void setCombo(int value, int multiplier)
    {
        comboValue = value;
        comboMultiplier = capMultiplier(data.maxComboMultiplier, multiplier);
        _view.comboChanged(comboValue, comboMultiplier);
    }

    /// <summary>Time given (or taken, when negative) to the clock, never above its start; dropped while the clock is frozen.</summary>
    public void addGlobalTime(float amount)
    {
        if (amount == 0f || isGlobalTimePaused)
        {
            return;
        }
        globalTime = MathF.Min(data.minimumGameplayTime, globalTime + amount);
        _view.extraTime((int)MathF.Round(amount, MidpointRounding.ToEven));
    }

    /// <summary>
    /// A vegetable of <paramref name="kind"/> was cut: it ticks off the first open request that asks for it, and a
    /// request with every line cut pays its points, coins and time.
    /// </summary>
    public void cut(VegetableType kind)
    {
        if (data.followVegetablesToIncreaseCombo && requests.Count > 0)
        {
            RequestData head = requests[0].data;
            int next = head.firstUncut();
            setCombo(comboValue, next >= 0 && head.vegetables[next].vegetableType == kind ? comboMultiplier + 1 : 1);
        }
        int at = requests.FindIndex(r => r.data.firstUncut(kind) >= 0);
        if (at < 0)
        {
            return;
        }
        ButcherRequest pair = requests[at];
        RequestData request = pair.data;
        int line = request.firstUncut(kind);
        request.vegetables[line].isCutted = true;
        score += data.scorePerVegetable;
        if (request.firstUncut() >= 0)
        {
            _view.lineCut(pair.card, line, false);
            return;
        }
        _view.lineCut(pair.card, line, true);
        float remaining = request.remainingTime;
        int p = requestPoints(data, remaining, request.giveMorePoints);
        int multiplier = data.followRequestsToIncreaseCombo
            ? (at == 0 ? comboMultiplier + 1 : 1)
            : (data.followVegetablesToIncreaseCombo ? comboMultiplier : comboMultiplier + 1);
        setCombo(p, multiplier);
        int gained = p * comboMultiplier;
        score += gained;
        _view.requestCompleted(request, gained);
        addGlobalTime(remaining * data.timeMultiplierAddedToGlobalTime);
        if (request.powerUp is not null)
        {
            _view.powerUpBusy = true;
            if (data.executePowerUpOnRequestComplete)
            {
                _view.executePowerUp(request.powerUp);
            }
        }
        requests.RemoveAt(at);
        completedRequestsAmount++;
        if (completedRequestsAmount >= difficulty.requestsAmount)
        {
            difficultyIndex = Math.Min(Difficulty.difficulties.Count - 1, difficultyIndex + 1);
        }
    }

    /// <summary>A card ran out of time: its request closes and the combo breaks (nothing else is lost).</summary>
    public void endRequestTime(RequestBehaviour card)
    {
        int removed = requests.RemoveAll(r => ReferenceEquals(r.card, card));
        if (removed != 1)
        {
            Log.Warning(logTag, $"OnEndRequestTime: one request should have closed with its card, {removed} did");
        }
        setCombo(0, 1);
    }
}
