/*
 * Creates the house character, restores its saved place, and lets the player tap it to leave for
 * its scene or drag it about the room. SetUpNpc reads the saved place, has InitNPC build the
 * character and wire its touch handlers, then places it. In a drag, OnNpcDown stores the grip
 * offset, OnNpcDrag turns each touch into a position, and NpcEdgeScroll keeps moving camera and
 * character from the last touch point while the finger rests at the screen edge. Moves here go
 * through PlaceNpc and are followed by PlaceNpcEffects, so the particles stay above the character.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Device;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Storage;
using PetHouse.Game.House.Coins;
using PetHouse.Game.House.Ports;
using PetHouse.Game.Infrastructure;
using PetHouse.Game.Infrastructure.Touches;
using SavedData = Quoxabee.SavedData;
using SaveKeys = Quoxabee.SaveKeys;

namespace PetHouse.Game.House;

public partial class World
{

    public SceneObject? npc_Vorlix;
    public SceneObject? npc;
    public SceneObject? VorlixBox;
    public ParticleSystem? click;
    public ParticleSystem? back;
    public bool isDragging;
    public Vector2 dragPoint;
    public float dst;
    public float lastX;
    public float limit_Top = 3f;
    public float limit_Bottom = -1f;
    public IHouseNpcFactory? npcFactory;

    /// <summary>
    /// Offset from the touched world point to the character's position, taken at touch down; added
    /// back in each drag step so the character does not jump to the finger.
    /// </summary>
    private Vector3 npcDir;

    private void SetUpNpc()
    {
        // With nothing saved yet, the template's own place serves, or 0 when there is no template.
        float px = npc_Vorlix?.Transform.Position.X ?? 0f;
        float py = npc_Vorlix?.Transform.Position.Y ?? 0f;
        float x = Preferences.GetFloat("Npc_Vorlix_Pos_X", px);
        float y = Preferences.GetFloat("Npc_Vorlix_Pos_Y", py);
        InitNPC();
        bool claimed = SavedData.GetInt(SaveKeys.VorlixBoxClaimed, 0) == 1;
        // The character is built even before the box is claimed and only hidden, so the box's
        // handler has nothing to do but activate it.
        if (!claimed)
        {
            npc?.SetActive(false);
        }

        bool showed = SavedData.GetInt(SaveKeys.VorlixBoxShowed, 0) == 1;
        // An unclaimed box comes up if it was shown in an earlier visit or the house has a pet, so
        // animals must be filled before this runs.
        if ((showed && !claimed) || (animals.Count > 0 && SavedData.GetInt(SaveKeys.VorlixBoxClaimed, 0) == 0))
        {
            Log.Error("===========");
            VorlixBox?.SetActive(true);
            if (VorlixBox?.GetComponent<Giftbox>() is { } box)
            {
                box.onTouched = () =>
                {
                    SavedData.SetInt(SaveKeys.VorlixBoxClaimed, 1);
                    Log.Error("Init Vorlix------------->>");
                    npc?.SetActive(true);
                };
            }
        }

        if (npc is null)
        {
            return;
        }

        PlaceNpc(x, y);
        PlaceNpcEffects();
        if (SavedData.GetInt(SaveKeys.ReturnFromVorlix, 0) == 1)
        {
            if (back is not null)
            {
                Invoke(ShowBackPar, 0.5f);
            }

            // Turn the camera to the character: move by its distance from the camera.
            camMovement?.MovePosition(npc.Transform.Position.X - CameraX);
        }
    }

    public void InitNPC()
    {
        npcDir = Vector3.Zero;
        // A factory assigned beforehand is kept; the default is made only when there is none.
        npcFactory ??= new WumbiNpcFactory();
        if (npc_Vorlix is null)
        {
            return;
        }

        npc = npcFactory.CreateNpc(npc_Vorlix);
        if (npc is null)
        {
            return;
        }

        // The collider stays off until EnabledWumbiTouch runs a second later, which keeps early
        // touches from hitting the character.
        SetNpcColliderEnabled(false);
        GameUtils.AddClickEvent(npc, (_, _) => OnNpcClick());
        GameUtils.AddTouchEvent(
            npc,
            (_, data) => OnNpcDown(data.Position),
            (_, _) => OnNpcBeginDrag(),
            (_, data) => OnNpcDrag(data.Position),
            (_, _) => OnNpcEndDrag(),
            null);
        npcFactory.SetUpIdleAnimations(npc);
        PlaceNpcEffects();
        Invoke(EnabledWumbiTouch, 1f);
    }

    [MessageHandler]
    public void EnabledWumbiTouch()
    {
        if (npc != null)
        {
            SetNpcColliderEnabled(true);
        }
    }

    private void SetNpcColliderEnabled(bool value)
    {
        if (npc?.GetComponent<PolygonCollider2D>() is { } collider)
        {
            collider.Enabled = value;
        }
    }

    [MessageHandler]
    public void ShowBackPar() => back?.Play();

    /// <summary>The character's position limited to the room and the drag band; z is dropped.</summary>
    public (float x, float y) GetLimit(float x, float y, float z)
    {
        // The upper bound is raised to the lower one in a narrow room, because Math.Clamp throws
        // when its bounds are reversed. Widths of 10 and 10 give -8 to 8; widths of 1 and 1 give 1
        // for both.
        x = Math.Clamp(x, 2f - roomWidthLeft, MathF.Max(2f - roomWidthLeft, roomWidthRight - 2f));
        y = MathF.Min(y, limit_Top);
        y = MathF.Max(y, limit_Bottom);
        return (x, y);
    }

    /// <summary>The character was tapped (its collider is on): leave for the dress-up scene.</summary>
    public void OnNpcClick()
    {
        playScene = (int)Scenes.Vorlix;
        click?.Play();
    }

    public void OnNpcDown(Vector2 screen)
    {
        if (npc is not null && Camera.Main is { } cam)
        {
            npcDir = npc.Transform.Position - cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        }
    }

    public void OnNpcBeginDrag() => isDragging = true;

    public void OnNpcDrag(Vector2 screen)
    {
        if (popupActive || npc is null || Camera.Main is not { } cam)
        {
            return;
        }

        Vector3 p = cam.ScreenToWorldPoint(new Vector3(screen, 0f)) + npcDir;
        (float x, float y) = GetLimit(p.X, p.Y, npc.Transform.Position.Z);
        PlaceNpc(x, y);
        PlaceNpcEffects();
        // Kept for NpcEdgeScroll, which needs the finger's place in frames that bring no new drag
        // event.
        dragPoint = screen;
    }

    public void OnNpcEndDrag()
    {
        if (npc is not null)
        {
            // The place is written once, when the drag ends, under the keys SetUpNpc reads.
            Preferences.SetFloat("Npc_Vorlix_Pos_X", npc.Transform.Position.X);
            Preferences.SetFloat("Npc_Vorlix_Pos_Y", npc.Transform.Position.Y);
        }

        isDragging = false;
    }

    private void NpcEdgeScroll(float dt)
    {
        if (!isDragging || npc is null || camMovement is null)
        {
            return;
        }

        float step = DragEdgeScroll.Step(dragPoint.X, Screen.Width, dt);
        if (step == 0f)
        {
            return;
        }

        dst = Math.Abs(DragEdgeScroll.Depth(dragPoint.X, Screen.Width));
        float camX = camMovement.MovePosition(step);
        // When the camera's x is the one seen last, as at a wall, the character stays put instead
        // of sliding on without the view.
        if (camX != lastX)
        {
            lastX = camX;
            Vector3 p = npc.Transform.Position;
            (float x, float y) = GetLimit(p.X + step, p.Y, p.Z);
            PlaceNpc(x, y);
            PlaceNpcEffects();
        }
    }

    // The character stands at the depth of the floor under its feet, so it is drawn among the pets as
    // one of them: behind a pet standing lower (nearer) in the room, in front of one standing higher.
    private void PlaceNpc(float x, float y)
    {
        if (npc is not null)
        {
            npc.Transform.Position = new Vector3(x, y, GetZFromY(y));
        }
    }

    private void PlaceNpcEffects()
    {
        if (npc is null)
        {
            return;
        }

        Vector3 above = npc.Transform.Position + new Vector3(0f, 1.5f, 0f);
        if (click is not null)
        {
            click.Transform.Position = above;
        }

        if (back is not null)
        {
            back.Transform.Position = above;
        }
    }
}
