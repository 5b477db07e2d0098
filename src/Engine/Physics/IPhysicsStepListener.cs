namespace BusGame.Engine.Physics;

/// <summary>Something that applies forces just before each fixed step (vehicles), since a force acts in one step only.</summary>
public interface IPhysicsStepListener
{
    void BeforePhysicsStep(float stepSeconds);
}
