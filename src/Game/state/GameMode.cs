/*
 * Tells apart the two modes whose scene, slot count and selected level LevelArgument chooses.
 */
namespace BusGame.State;

public enum GameMode
{
    Offroad,
    City,
}
