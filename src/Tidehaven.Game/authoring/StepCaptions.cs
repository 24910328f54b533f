/*
 * Turns one cinematic step into a caption by switching on its kind, opening the sub-record that
 * kind uses and joining fixed text with the fields read from it. Of is the entry point; it hands
 * the longer cases to ContinueIf, Menu and PlayerValues, and resolves jump targets through Target.
 * No state is kept between calls: earlier captions and object names come in through the arguments.
 * Where several flags of a record could apply, the order of the tests decides which one is
 * captioned.
 */
using System.Globalization;
using Tidehaven.Game.Story;
using Read = Tidehaven.Game.Authoring.AutoAllBuilder.Read;
using Node = Tidehaven.Engine.ContentLayout.Node;
using Obj = Tidehaven.Engine.ContentLayout.Obj;
using Arr = Tidehaven.Engine.ContentLayout.Arr;
using Step = Tidehaven.Game.Story.CinematicSettings.CinematicStep;

namespace Tidehaven.Game.Authoring;

/// <summary>
/// The caption of a cinematic step as the authors read it in the scene files, without its index: the team's working
/// notes, kept word for word.
/// </summary>
internal static class StepCaptions
{
    /// <summary>
    /// Invariant culture keeps captions the same on every machine: 1.5 is written "1.5", not "1,5"
    /// as under a Portuguese locale.
    /// </summary>
    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The caption, or null where there is none (NONE, a kind outside the list, a case the captions leave out).
    /// <paramref name="tags"/> are the steps' captions as the pass has left them so far; <paramref name="nameOf"/>
    /// names the object a reference points at.
    /// </summary>
    public static string? Of(Obj step, IReadOnlyList<string> tags, Func<Node?, string> nameOf)
    {
        // Opens the step's sub-record for its kind. The result can be null, so direct lookups on
        // it go through r?[...].
        Obj? R(string field) => Read.Rec(step, field);
        static string Pick(bool flag, string yes, string no) => flag ? yes : no;
        switch (Read.Kind(step))
        {
            case Step.SET_HUD_STATE:
                return Pick(Read.Bool(R("setHudState"), "state"), "- HUD Ativado", "- HUD Desativado");
            case Step.WAIT:
                return "- Esperar " + Num(Read.Float(R("wait"), "time")) + " segundos";
            case Step.PRINT:
                return "- Printar '" + Read.Str(R("print"), "text") + "'";
            case Step.ENABLE_OR_DISABLE:
            {
                var r = R("enableDisable");
                // The opening quote sits in the picked text and the closing one is added after the
                // name, so an object named Door gives "- Ativar 'Door'".
                return Pick(Read.Bool(r, "state"), "- Ativar '", "- Desativar '") + nameOf(r?["obj"]) + "'";
            }
            case Step.SET_DESTINATION:
            {
                var r = R("setDestination");
                bool warp = Read.Bool(r, "warp");
                // isPlayer is tested first and wins if both flags are set. The two captions differ
                // only in letter case, 'Player' against 'PLAYER', so that case must be kept. The
                // agent is named only when neither flag is set.
                if (Read.Bool(r, "isPlayer")) return Pick(warp, "- Warp/Teleport 'Player'", "- SetDestination 'Player'");
                if (Read.Bool(r, "goToPlayer")) return Pick(warp, "- Warp/Teleport 'PLAYER'", "- SetDestination 'PLAYER'");
                return Pick(warp, "- Warp/Teleport '", "- SetDestination '") + nameOf(r?["agent"]) + "'";
            }
            case Step.SHOW_NPC_DIALOGUE:
                return "- Conversa: " + Read.Str(Read.Rec(R("showNPCDialogue"), "msg"), "npcName");
            case Step.SHOW_MSG_INFO:
            {
                var r = R("showMsgInfo");
                // A step that only closes the message ends here, so waitToClose has no effect on
                // its caption.
                if (Read.Bool(r, "onlyClose")) return "- Fechar mensagem pequena";
                // Without waitToClose the caption still ends in a space, which matters to anything
                // that compares captions exactly.
                return "- Monstrar mensagem pequena " + (Read.Bool(r, "waitToClose") ? "ESPERAR FECHAR" : "");
            }
            case Step.GIVE_ITEM:
            {
                // The item lies one record deeper here than in the fake and remove cases, which
                // read name and quantity straight from their own record.
                var item = Read.Rec(R("giveItem"), "item");
                return "- Dar Item: " + Read.Str(item, "itemName") + " | Quantidade: " + Num(Read.Int(item, "quantity"));
            }
            case Step.GIVE_FAKE_ITEM:
            {
                var r = R("giveFakeItem");
                return "- Dar Item FAKE: " + Read.Str(r, "itemName") + " | Quantidade: " + Num(Read.Int(r, "quantity"));
            }
            case Step.REMOVE_ITEM:
            {
                var r = R("removeItem");
                return "- Remover Item: " + Read.Str(r, "itemName") + " | Quantidade: " + Num(Read.Int(r, "quantity"));
            }
            case Step.SET_CINEMATIC_NPC:
            {
                var r = R("setCinematicNpc");
                return Pick(Read.Bool(r, "state"), "- Npc ativado para Cinematic: ", "- Npc desativado para Cinematic: ") + nameOf(r?["npc"]);
            }
            case Step.WAITING_FISH_STATE:
                return Pick(Read.Bool(R("waitFishingState"), "state"), "- Esperar a pesca começar", "- Esperar a pesca terminar");
            case Step.CHANGE_BATTLE_STATE:
                return Pick(Read.Bool(R("changeBattleState"), "state"), "- Congelar batalha", "- Descongelar batalha");
            case Step.SET_FISHING_LOCK_STATE:
                // True means access is opened, although the kind is named after a lock.
                return Pick(Read.Bool(R("setFishingLockState"), "state"), "- Liberar acesso a pesca", "- Bloquear acesso a pesca");
            case Step.FADE:
                return Pick(Read.Bool(R("fade"), "state"), "- Ativar o Fade", "- Desativar o Fade");
            case Step.SET_ANIMATION:
                return "- Play animation: " + Read.Str(R("setAnimation"), "animationName");
            case Step.HAS_FISH:
                return "- Espera o player obter items";
            case Step.CAMERA_INTERNAL_EXTERNAL_STATE:
                // Only EXTERNAL is tested for, so every other value is captioned as INTERNAL.
                return Read.Enum<Core.Types.PlayerInternalExternal>(R("cameraInternalExternalState"), "state") == (int)Core.Types.PlayerInternalExternal.EXTERNAL
                    ? "- Mudar Camera para EXTERNAL" : "- Mudar Camera para INTERNAL";
            case Step.SET_QUEST:
            {
                var r = R("setQuest");
                // A non-empty questName wins over addQuest. An empty name falls through to the
                // next test, and with both empty the step has no caption.
                if (Read.Str(r, "questName") is { Length: > 0 } done) return "- Setar quest: " + done;
                if (Read.Str(Read.Rec(r, "addQuest"), "questName") is { Length: > 0 } added) return "- Adicionar quest: " + added;
                return null;
            }
            case Step.SET_WORLD_CHANGE:
            {
                var flag = Read.Rec(R("setWorldChange"), "worldBool");
                return "- Setar World Change: " + Read.Str(flag, "tag") + " = " + (Read.Bool(flag, "state") ? "True" : "False");
            }
            case Step.FOCUS_CANVAS:
            {
                var r = R("focusCanvas");
                string id = Read.Str(r, "identifierName");
                // Without focusState the caption is the restoring one, and waitClick is not read.
                if (!Read.Bool(r, "focusState")) return "- Normalizar Canvas: " + id;
                return "- Destacar Canvas: " + id + " " + (Read.Bool(r, "waitClick") ? "ESPERAR CLICK" : "");
            }
            case Step.CONTINUE_IF:
                return ContinueIf(R("ContinueIf"));
            case Step.GO_TO:
                // The target's whole caption is quoted, its own leading dash included: index 2
                // gives "- Pular para: " followed by tags[2]. An index outside the list leaves the
                // jump without a caption.
                return Target(Read.Int(R("GoTo"), "index"), tags) is { } to ? "- Pular para: " + to : null;
            case Step.GO_TO_IF:
                // goToIndex is read from the step itself, not from a sub-record as in GO_TO.
                return Target(Read.Int(step, "goToIndex"), tags) is { } at ? "- : Pula para = " + at + " caso a condição seja true" : null;
            case Step.CLOSE_CALL_MENU:
                return Menu(R("CloseCallMenu"));
            case Step.WAIT_TO_PUT_MOBILE:
                return "- Esperando o móvel ser instanciado no local";
            case Step.INTERACT_BUTTON:
            {
                var r = R("InteractButtons");
                return Pick(Read.Bool(r, "state"), "- Liberando todos os botões ", "- Travando todos os botões ")
                       + (Read.Bool(r, "includeInactives") ? "INCLUINDO INATIVOS" : "");
            }
            case Step.SET_SHIP_ACESS:
                return Pick(Read.Bool(R("SetShipAcess"), "state"), "- Liberar acesso ao Barco", "- Travar acesso ao Barco");
            case Step.FORCE_FISH:
                return Read.Str(step, "fishName") is { Length: > 0 } fish ? "- Pescará apenas " + fish : "- Normalizando os peixes do cenário";
            case Step.FOCUS_ARROW:
            {
                var r = R("arrowItem");
                bool destroy = Read.Bool(r, "destroyArrows");
                string item = Read.Str(r, "itemName");
                // allItems is tested before the single-item case. When arrows are destroyed the
                // item name is left out of the caption in both cases.
                if (Read.Bool(r, "allItems")) return destroy ? "- Destruir em Todos os Arrows" : "- Focar em Todos os Itens: " + item;
                return destroy ? "- Destruir um Arrow" : "- Focar no Item: " + item;
            }
            case Step.SET_PLAYER_VALUES:
                return PlayerValues(R("playerValues"));
            case Step.WAIT_ACTIVE_DEACTIVE:
            {
                var r = R("waitActiveDeactive");
                // The referenced object's name comes first; identifierName stands in when nameOf
                // returns an empty string.
                string target = nameOf(r?["objectToWait"]) is { Length: > 0 } obj ? obj : Read.Str(r, "identifierName");
                return Pick(Read.Bool(r, "waitState"), "- : Wait ACTIVE ", "- : Wait DEACTIVE ") + target;
            }
            case Step.FORCE_END_CINEMATIC:
                return "- : FIM";
            case Step.MOVE_CAMERA:
            {
                var r = R("moveCamera");
                return Read.Bool(r, "startingMove")
                    ? "- : Movendo Camera " + Read.Vector(r, "movePos").ToString("G", CultureInfo.InvariantCulture)
                    : "- : Encerrando Camera Move";
            }
            case Step.FORCE_PLAYER_RESET:
                return "- : FORCE RESET PLAYER!";
            case Step.SCREEN_EFFECT:
                return Pick(Read.Bool(R("screenEffect"), "state"), "- : ACTIVE SCREEN!", "- : DISABLE SCREEN!");
            default:
                return null;
        }
    }

    /// <summary>
    /// Bounds are checked at both ends: with three tags, 0 to 2 return a caption, while -1 and 3
    /// return null.
    /// </summary>
    static string? Target(int index, IReadOnlyList<string> tags) => index >= 0 && index < tags.Count ? tags[index] : null;

    static string ContinueIf(Obj? record)
    {
        var items = record?["items"] as Arr;
        // Only a list of exactly one record is spelled out. A missing list, an empty one and one
        // with two or more entries all get this general text. The count is tested first, so
        // Items[0] is never read from an empty list.
        if (items is not { Items.Count: 1 } || items.Items[0] is not Obj test) return "- Esperar: Multiplas condições!";
        // The riding flags replace the item comparison: once either is set, type, name and value
        // are not read.
        if (Read.Bool(test, "isRiding")) return "- Esperar: " + "ENTRAR NO BARCO";
        if (Read.Bool(test, "isntRiding")) return "- Esperar: " + "SAIR DO BARCO";
        // Operators are chosen by the enum's number, so renumbering ItemCinematicCondition would
        // change captions. Condition 1 with value 3 ends in "< 3"; an unknown number shows "??".
        string op = Read.Enum<Core.Types.ItemCinematicCondition>(test, "condition") switch { 0 => ">=", 1 => "<", 2 => "==", _ => "??" };
        return "- Esperar: " + Read.EnumName<Core.Types.ItemType>(test, "type") + " " + Read.Str(test, "name") + " " + op + " " + Num(Read.Int(test, "value"));
    }

    /// <summary>
    /// Each row ties the flag that opens a screen and the flag that closes it to the label shown.
    /// Row order is also precedence, since Menu stops at the first flag set.
    /// </summary>
    static readonly (string call, string close, string screen)[] Menus =
    [
        ("callPouchScreen", "closePouchScreen", "POUCH"),
        ("callMapScreen", "closeMapScreen", "MAP"),
        ("callShopScreen", "closeShopScreen", "SHOP"),
        ("callShipHouseScreen", "closeShipHouseScreen", "SHIP/HOUSE"),
        ("callPlayerNameScreen", "closePlayerNameScreen", "PLAYER NAME SCREEN"),
    ];

    static string? Menu(Obj? record)
    {
        // Within a row, opening is tested before closing. With closePouchScreen and callMapScreen
        // both set, the result is "- Fechar menu: POUCH", because the pouch row comes first.
        foreach (var (call, close, screen) in Menus)
        {
            if (Read.Bool(record, call)) return "- Abrir menu: " + screen;
            if (Read.Bool(record, close)) return "- Fechar menu: " + screen;
        }
        return null;
    }

    static string? PlayerValues(Obj? record)
    {
        // Verbs start at 1, so a setType of 0 yields no verb and therefore no caption.
        string? verb = Read.Enum<Core.Types.PlayerValuesType>(record, "setType") switch { 1 => "Set", 2 => "Add", 3 => "Remove", _ => null };
        // Here 0 is a real choice, Exp, unlike in setType.
        string? what = Read.Enum<Core.Types.ScreenEffectType>(record, "valueType") switch { 0 => "Exp", 1 => "Gem", 2 => "Money", 3 => "Energy", _ => null };
        if (verb is null || what is null) return null;
        // With setType 2, valueType 2 and value 50 this gives "- : Add Money 50".
        return "- : " + verb + " " + what + " " + Num(Read.Float(record, "value"));
    }
}
