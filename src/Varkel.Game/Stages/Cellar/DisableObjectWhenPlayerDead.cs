using Varkel.Engine.Core;
using Varkel.Player;

namespace Varkel.Cellar;

/// <summary>
/// Hides its objects while the player is dead and shows them again once they live, so a respawn finds the
/// place as the level has it.
/// </summary>
public sealed class DisableObjectWhenPlayerDead : Component
{
    public PlayerBaseState? player;
    public bool isPlayerDead;
    public GameObject[] disableObject = [];
    public bool setObject;

    protected override void Update()
    {
        if (player is null)
            return;
        isPlayerDead = player.isDead;
        if (isPlayerDead && !setObject)
        {
            ObjectStatus(false);
            setObject = true;
        }
        else if (!isPlayerDead && setObject)
        {
            ObjectStatus(true);
            setObject = false;
        }
    }

    public void ObjectStatus(bool value)
    {
        for (int i = 0; i < disableObject.Length; i++)
        {
            if (disableObject[i].Exists())
                disableObject[i].SetActive(value);
        }
    }
}
