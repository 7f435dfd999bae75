using System.Collections;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

/// <summary>The full-screen loading panel: a dark veil with "Now Loading" and one to three cycling dots.</summary>
public sealed class LoadJingle : Component
{
    public static LoadJingle? instance => Singleton<LoadJingle>.instance;

    public Image loadPanel = null!;
    public Text loadText = null!;
    public bool doLoading;

    const string Loading = "Now Loading";
    static readonly string[] Dots = [Loading + ".", Loading + "..", Loading + "..."];
    const float DotSeconds = 0.15f;
    const float FadeSeconds = 0.5f;

    RoutineHandle? jingle;

    protected override void Awake() => Singleton<LoadJingle>.Claim(this, keepAcrossScenes: true);

    public void ActivateLoading()
    {
        doLoading = true;
        loadPanel.Colour = Colour.FromBytes(0, 0, 0, 150);
        loadText.Colour = Colour.White;
        // A fade from an earlier deactivation must not hide the panel shown again now, and one text cycle is enough.
        loadPanel.GameObject.KillTweens();
        loadText.GameObject.KillTweens();
        jingle?.Stop();
        loadPanel.GameObject.SetActive(true);
        jingle = StartRoutine(LoadTextJingle());
    }

    public void DeactivateLoading() => doLoading = false;

    public IEnumerator LoadTextJingle()
    {
        loadText.Value = Loading;
        yield return Wait.Seconds(DotSeconds);

        for (var dot = 0; dot < Dots.Length; dot++)
        {
            if (!doLoading) break;
            loadText.Value = Dots[dot];
            yield return Wait.Seconds(DotSeconds);
        }

        if (doLoading)
        {
            jingle = StartRoutine(LoadTextJingle());
            yield break;
        }

        loadPanel.FadeTo(0f, FadeSeconds);
        loadText.FadeTo(0f, FadeSeconds).OnComplete(() => loadPanel.GameObject.SetActive(false));
    }
}
