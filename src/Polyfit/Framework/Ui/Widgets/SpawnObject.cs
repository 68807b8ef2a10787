using Polyfit.Engine.Core;
using Polyfit.Framework.Core;

namespace Polyfit.Framework.Ui;

/// <summary>A pooled decoration made by an <see cref="ObjectSpawner"/>; subclasses start their motion in <see cref="Spawned"/>.</summary>
public class SpawnObject : UIComponent
{
    /// <summary>The parent's rectangle (every parent here is one), or none for a root.</summary>
    public RectTransform? ParentRectT => SceneObject.Parent?.Rect;

    public virtual void Spawned()
    {
    }

    /// <summary>Back to the pool at once.</summary>
    protected void Die() => ObjectPool.ReturnObjectToPool(SceneObject);

    protected void FadeIn(float duration)
    {
        CG.Alpha = 0f;
        UIAnimation.Alpha(CG, 0f, 1f, duration).Play();
    }

    /// <summary>Fades out, then goes back to the pool.</summary>
    protected void FadeOut(float duration)
    {
        var anim = UIAnimation.Alpha(CG, 1f, 0f, duration);
        anim.OnAnimationFinished = _ => Die();
        anim.Play();
    }
}
