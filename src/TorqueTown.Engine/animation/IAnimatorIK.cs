namespace TorqueTown.Engine.Animation;

/// <summary>A behaviour on an animator's object that sets the animator's IK goals in its IK pass, each frame after the updates.</summary>
public interface IAnimatorIK
{
    void OnAnimatorIK(int layerIndex);
}
