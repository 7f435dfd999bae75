using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

// A clear burst: idle (ready, hidden) or playing. Its emitters play each time it is switched on.
public class S_TileClearEffect : Component
{
    public bool isReady = true;
    public ColorType colorType;

    public void SetTileClearEffectState(bool active)
    {
        isReady = !active;
        GameObject.SetActive(active);
    }
}
