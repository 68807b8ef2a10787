using Polyfit.Engine.Core;
using Polyfit.Engine.Effects;
using Polyfit.Framework.Economy;
using Logger = Polyfit.Framework.Core.Logger;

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
            Logger.LogError("CurrencyAnimator", "There is no animation player on " + SceneObject.Name);
            return;
        }

        player.Play(StateName);
    }
}
