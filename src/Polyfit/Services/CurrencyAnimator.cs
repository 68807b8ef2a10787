using Polyfit.Engine;
using Polyfit.Framework.Economy;

namespace Polyfit.Services;

/// <summary>Plays "CurrencyChanged" on the coin display's animation player whenever the amount shown changes.</summary>
public sealed class CurrencyAnimator : Component, ICoinAnimator
{
    public const string StateName = "CurrencyChanged";

    public void CoinAnimate()
    {
        var player = GetComponent<AnimationPlayer>();
        if (player == null)
        {
            Log.Error("[CurrencyAnimator] There is no animation player on " + SceneObject.Name);
            return;
        }

        player.Play(StateName);
    }
}
