/*
 * Presents one won item at a time: a copy of its model stands under ShowcasePar while a viewport
 * grows from nothing and its spinner turns. ShowItem finds the view, has PreLoadShowcasse swap the
 * copy in, then ShowCurrentItem sets the showing flag that lets OnFrame animate. HideItem undoes
 * this through HideShow, which also destroys the copy. The view owns CurrentObj and destroys only
 * that, not the item's own model.
 */
using System.Numerics;
using Drillway.Platform.Animation;
using Drillway.Platform.Core;
using Drillway.Progress;
using Drillway.Run;
using Drillway.Services;

namespace Drillway.Store;

/// <summary>Shows off a newly won item: a copy of its model before a camera, on a viewport that grows and spins.</summary>
public sealed class ShowcaseView : Component
{
    /// <summary>The viewport's scale once it has grown.</summary>
    public float GrownScale = 3f;

    // Counts as empty once destroyed or left behind by an earlier engine.
    private static WorldRef<ShowcaseView> _inst;

    public StoredItem? CurrentItem;

    public SceneObject? CurrentObj;

    public SceneObject? ShowcasePar;

    public SceneObject? Camera;

    public SceneObject? ShowcaseViewport;

    public SceneObject? ShowcaseViewportSpinner;

    public bool showing;

    public static ShowcaseView? Instance
        => _inst.GetOrFind();

    protected override void OnStart()
    {
        showing = false;
        if (ShowcaseViewport is not null)
        {
            ShowcaseViewport.Transform.LocalScale = Vector3.Zero;
        }
    }

    protected override void OnFrame()
    {
        if (!showing)
        {
            return;
        }
        float dt = Time.DeltaTime;
        if (ShowcaseViewport is not null)
        {
            Transform t = ShowcaseViewport.Transform;
            // The step is proportional to GrownScale, so growing from zero takes equally long
            // whatever the final scale.
            t.LocalScale = MathUtil.MoveTowards(t.LocalScale, new Vector3(GrownScale), GrownScale * dt);
        }
        if (ShowcaseViewportSpinner is not null)
        {
            Transform t = ShowcaseViewportSpinner.Transform;
            Vector3 e = t.LocalEulerAngles;
            // A quarter turn a second, so a full turn takes four seconds; scaling by dt keeps that
            // independent of the frame rate.
            t.LocalEulerAngles = new Vector3(e.X, e.Y, e.Z + 90f * dt);
        }
    }

    public static void ShowItem(StoredItem itm)
    {
        ShowcaseView? view = Instance;
        if (view is null)
        {
            return;
        }
        view.PreLoadShowcasse(itm);
        view.ShowCurrentItem();
    }

    public static void HideItem() => Instance?.HideShow();

    /// <summary>
    /// Replaces the previous copy without touching the viewport's scale, so an item loaded while
    /// another is showing appears at the size already reached. An item without a model leaves
    /// CurrentObj null.
    /// </summary>
    public void PreLoadShowcasse(StoredItem itm)
    {
        if (CurrentObj is not null)
        {
            SceneObject.Destroy(CurrentObj);
            CurrentObj = null;
        }
        CurrentItem = itm;
        if (itm.Item is null)
        {
            return;
        }
        SceneObject copy = SceneObject.Instantiate(itm.Item, ShowcasePar?.Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.SetActive(true);
        CurrentObj = copy;
        // A camera carried by the model would draw alongside the showcase's own, so even inactive
        // ones are removed.
        foreach (Drillway.Platform.Render.Camera camera in copy.GetComponentsInChildren<Drillway.Platform.Render.Camera>(includeInactive: true))
        {
            SceneObject.Destroy(camera);
        }
        foreach (CharController controller in copy.GetComponentsInChildren<CharController>(includeInactive: true))
        {
            // Switched off before it is destroyed, so the copy does not act as a running character
            // in the meantime.
            controller.Enabled = false;
            SceneObject.Destroy(controller);
        }
        foreach (ArmIK ik in copy.GetComponentsInChildren<ArmIK>(includeInactive: true))
        {
            ik.Enabled = false;
        }
    }

    public void ShowCurrentItem()
    {
        showing = true;
        Camera?.SetActive(true);
    }

    public void HideShow()
    {
        showing = false;
        if (ShowcaseViewport is not null)
        {
            // Back to zero so that the next showing grows from nothing again.
            ShowcaseViewport.Transform.LocalScale = Vector3.Zero;
        }
        Camera?.SetActive(false);
        if (CurrentObj is not null)
        {
            SceneObject.Destroy(CurrentObj);
            CurrentObj = null;
        }
    }
}
