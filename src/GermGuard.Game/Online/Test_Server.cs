using GermGuard.Engine;

namespace GermGuard.Game.Online;

/// <summary>Diagnostic: asks for the top 50 once; only the client's request line shows.</summary>
public sealed class Test_Server : Behaviour
{
    public override void Start()
    {
        if (NetworkMainClass.Of(World) is { } client)
            StartRoutine(client.GetJsonFromServer("/top/50", static _ => { }, static _ => { }));
    }
}
