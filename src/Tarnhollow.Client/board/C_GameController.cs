using System.Collections;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>The common base of the battle scene's controllers: a start-up routine and a reconnect routine.</summary>
public abstract class C_GameController : Component
{
    public virtual IEnumerator InitializeController() { yield break; }

    public virtual IEnumerator ReconnectController() { yield break; }
}
