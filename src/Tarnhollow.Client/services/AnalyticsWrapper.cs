/*
 * Turns game actions and scene changes into analytics events. The static event methods build their
 * parameters and end in the static Guard, which looks up the singleton and runs the client's call
 * inside the instance Guard, where an exception is logged. Without an instance nothing is sent. On
 * the other path, Start subscribes to scene loads, and OnSceneChanged splits each into an unload
 * and a load, which keep sceneNameList newest first and report the current screen through
 * EnterScreen. FlushEvery runs beside both from Start on.
 */
using System.Collections;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The one gateway to analytics: each operation builds an event and hands it to the client; a failure in the
/// client is logged and never reaches the game. It also reports the screen (scene) the player is on, and sends
/// what the sinks hold back every <see cref="flushSeconds"/> of real time.
/// </summary>
public sealed class AnalyticsWrapper : Component
{
    public const string IgnoredScene = "_PlayerMall";

    public static AnalyticsWrapper? instance => Singleton<AnalyticsWrapper>.instance;

    public readonly List<string> sceneNameList = [];
    public string currSceneName = "";
    public AnalyticsClient client = new([]);
    public float flushSeconds = 10f;

    /// <summary>
    /// The last name OnSceneChanged was given, the ignored scene included, so the next load knows
    /// which scene to unload; null until the first.
    /// </summary>
    string? loadedScene;
    readonly Action flush;

    /// <summary>
    /// The lambda reads client when it runs, so a client assigned later is the one flushed, and
    /// FlushEvery reuses one delegate for all its rounds.
    /// </summary>
    public AnalyticsWrapper() => flush = () => client.Flush();

    protected override void Awake()
    {
        if (!Singleton<AnalyticsWrapper>.Claim(this, keepAcrossScenes: true)) return;
        var status = client.CheckAndFixDependencies();
        // An unavailable dependency is only logged: the component stays in place and events still
        // go to the client.
        if (status != AnalyticsClient.Available) World.Log.Error("Could not resolve all analytics dependencies: " + status);
    }

    protected override void Start()
    {
        World.Scene.SceneLoaded += OnSceneChanged;
        // A scene that is already active may have loaded before the subscription above, so it is
        // reported by hand; an empty name means there is none.
        if (World.Scene.ActiveSceneName.Length > 0) OnSceneChanged(World.Scene.ActiveSceneName);
        StartRoutine(FlushEvery());
    }

    /// <summary>
    /// The scene service outlives this component's interest in it: left subscribed, it would hold
    /// the component and go on calling it.
    /// </summary>
    protected override void OnDestroy() => World.Scene.SceneLoaded -= OnSceneChanged;

    // Loading a scene replaces the one before: that one is unloaded, the new one loaded.
    void OnSceneChanged(string name)
    {
        // Going from "A" to "B" first removes "A", which leaves the list empty and reports
        // nothing, then inserts "B" and reports it: one screen event for one change.
        if (loadedScene != null) OnSceneUnloaded(loadedScene);
        loadedScene = name;
        OnSceneLoaded(name);
    }

    public void OnSceneLoaded(string name)
    {
        if (name == IgnoredScene) return;
        sceneNameList.Insert(0, name);
        currSceneName = name;
        EnterScreen(name, null);
    }

    public void OnSceneUnloaded(string name)
    {
        if (name == IgnoredScene) return;
        sceneNameList.Remove(name);
        // With the list at "B", "A" and "B" current, unloading "B" leaves "A" in front and reports
        // it, while unloading "A" leaves "B" in front and reports nothing. An emptied list keeps
        // the last currSceneName.
        if (sceneNameList.Count > 0 && sceneNameList[0] != currSceneName)
        {
            currSceneName = sceneNameList[0];
            EnterScreen(currSceneName, null);
        }
    }

    IEnumerator FlushEvery()
    {
        while (true)
        {
            // The interval is read anew each round, so a changed flushSeconds counts from the next
            // wait. A flush that throws is logged by Guard and does not end the loop.
            yield return Wait.RealtimeSeconds(flushSeconds);
            Guard(flush);
        }
    }

    public static void EnterScreen(string screenName, string? screenClass) => Guard(c => c.SetCurrentScreen(screenName, screenClass));

    public static void UseHero(IReadOnlyList<string> heroIds)
    {
        // Each hero becomes its own parameter, with the name "hero-id" repeated: two ids give two
        // entries in the order of the list, and an empty list gives an event without parameters.
        var parameters = new AnalyticsParameter[heroIds.Count];
        for (var i = 0; i < heroIds.Count; i++) parameters[i] = new AnalyticsParameter("hero-id", heroIds[i]);
        LogEvent("usehero", parameters);
    }

    // These four have no guard of their own in the game's design; the generic call they go through has one.
    public static void GameMatchmaking(string gameType) => Send("matchmaking-start", new AnalyticsParameter("gametype", gameType));

    public static void GameStart(string gameType) => Send(AnalyticsClient.EventLevelStart, new AnalyticsParameter("gametype", gameType));

    public static void GameEnd(string gameType) => Send(AnalyticsClient.EventLevelEnd, new AnalyticsParameter("gametype", gameType));

    public static void DamagePerRound(int dmg) => Send("dmg-per-round", new AnalyticsParameter("value", dmg));

    public static void GameLogin(string userId, int loginType)
    {
        var method = LoginMethod(loginType);
        // A type outside 0 to 2 has no method name, so the event is dropped with a warning.
        if (method == null)
        {
            instance?.World.Log.Warning("Analytics login not sent: unknown login type " + loginType);
            return;
        }
        LogEvent(AnalyticsClient.EventLogin, [new AnalyticsParameter(AnalyticsClient.ParameterItemName, method)]);
    }

    public static void SpendVirtualCurrency(string itemId, int virtualCurrencyId, int amount) =>
        Currency(AnalyticsClient.EventSpendVirtualCurrency, itemId, virtualCurrencyId, amount);

    public static void EarnVirtualCurrency(string source, int virtualCurrencyId, int amount) =>
        Currency(AnalyticsClient.EventEarnVirtualCurrency, source, virtualCurrencyId, amount);

    public static void LogEarnMoney(string source, int amount) =>
        LogEvent("EarnMoney", [new AnalyticsParameter("source", source), new AnalyticsParameter(AnalyticsClient.ParameterValue, amount)]);

    public static void LogUseMoney(string source, int amount) =>
        LogEvent("UseMoney", [new AnalyticsParameter("source", source), new AnalyticsParameter(AnalyticsClient.ParameterValue, amount)]);

    public static void LogEvent(string eventName, AnalyticsParameter[] parameters) => Guard(c => c.LogEvent(eventName, parameters));

    /// <summary>
    /// An empty parameter name means an event without parameters, and the value is then left out.
    /// </summary>
    public static void LogEvent(string eventName, string parameterName, string value) =>
        LogEvent(eventName, parameterName.Length == 0 ? [] : [new AnalyticsParameter(parameterName, value)]);

    public static void LogEvent(string eventName, string parameterName, int value) =>
        LogEvent(eventName, parameterName.Length == 0 ? [] : [new AnalyticsParameter(parameterName, value)]);

    public static void LogEvent(string eventName, string parameterName, long value) =>
        LogEvent(eventName, parameterName.Length == 0 ? [] : [new AnalyticsParameter(parameterName, value)]);

    static void Currency(string eventName, string itemName, int virtualCurrencyId, int amount)
    {
        // Id 0 gives "gold" and 1 gives "gems"; another id logs an error and sends no event, so an
        // amount is not booked under a wrong currency.
        var currency = virtualCurrencyId switch { 0 => AnalyticsConstants.ParamGold, 1 => AnalyticsConstants.ParamGems, _ => null };
        if (currency == null)
        {
            instance?.World.Log.Error("Invalid virtual currency name " + virtualCurrencyId);
            return;
        }
        LogEvent(eventName, [new AnalyticsParameter(AnalyticsClient.ParameterItemName, itemName),
            new AnalyticsParameter(AnalyticsClient.ParameterVirtualCurrencyName, currency), new AnalyticsParameter(AnalyticsClient.ParameterValue, amount)]);
    }

    static string? LoginMethod(int loginType) => loginType switch
    {
        0 => AnalyticsConstants.ParamPassword,
        1 => AnalyticsConstants.ParamFacebook,
        2 => AnalyticsConstants.ParamGoogle,
        _ => null,
    };

    // Nothing is made for an event when there is no gateway to send it: a headless match has none.
    static void Send(string eventName, AnalyticsParameter parameter)
    {
        if (instance != null) LogEvent(eventName, [parameter]);
    }

    /// <summary>
    /// The instance is read once into wrapper, so the check and the call use the same one.
    /// </summary>
    static void Guard(Action<AnalyticsClient> call)
    {
        if (instance is not { } wrapper) return;
        wrapper.Guard(() => call(wrapper.client));
    }

    void Guard(Action call)
    {
        try { call(); }
        catch (Exception e) { World.Log.Error(e.ToString()); }
    }
}
