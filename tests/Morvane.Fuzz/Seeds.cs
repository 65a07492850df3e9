/*
 * Writes a folder of starting inputs for each fuzz target, one file per input, in the byte layout
 * that target reads. Map texts and lines are the plain text, while save and form inputs carry one
 * extra leading byte. Some seeds are computed by the game's own code, such as the shortest line of
 * level 1 and a profile saved to memory, so they follow the current formats.
 */
using System.Text;
using Morvane.Engine.Platform;
using Morvane.Game.State;
using Morvane.Testing;

namespace Morvane.Fuzz;

/// <summary>Starting inputs for each target: real texts, files and forms of the game.</summary>
public static class Seeds
{
    public static int Write(string _folder)
    {
        var maps = Directory.CreateDirectory(Path.Combine(_folder, "maptext")).FullName;
        Put(maps, "entire", "center[2,50,0,00,3,50]floors[0,0,0,1,0,0]blocks[]lifts[2,0,0]yellowGoals[1,0,1]purpleGoals[]boxes[]yellowPlayers[0,1,0,0]purplePlayers[]");
        Put(maps, "partial", "center[]floors[]blocks[]lifts[-1]yellowGoals[]purpleGoals[]boxes[2,1,0,0]yellowPlayers[0,1,0,0,1,1,1,1]purplePlayers[]");
        Put(maps, "negative", "center[-1,25,-0,50,1,05]floors[-3,0,-2,-2,0,-2]blocks[4,1,4]lifts[]yellowGoals[]purpleGoals[0,0,0]boxes[1,1,1,0]yellowPlayers[]purplePlayers[3,1,3,0]");

        var lines = Directory.CreateDirectory(Path.Combine(_folder, "line")).FullName;
        var level1 = Morvane.Rules.Lines.LineOfPlay.Shortest(Morvane.Server.Content.LevelBoards.Shipped.For(1)!).text;
        Put(lines, "level1", level1);
        // Cuts after the third character, so the shortest line must have at least three or the
        // range throws.
        Put(lines, "resumed", level1[..3] + "|" + level1[3..]);
        Put(lines, "boosters", "kqa" + level1 + "krx");

        var saves = Directory.CreateDirectory(Path.Combine(_folder, "save")).FullName;
        var files = new MemoryFileStorage();
        // Player works through these static services, so both are set before Init, and the save
        // lands in memory instead of on disk.
        Services.device = new FakeDevice();
        Services.files = files;
        Player.Init();
        Player.nick = "Morvan";
        Player.SetAutoCopyMap(3, "center[]floors[]blocks[]lifts[0]yellowGoals[]purpleGoals[]boxes[]yellowPlayers[1,1,1,0]purplePlayers[]");
        Player.SaveData();
        var file = files.ReadAllBytes(Player.SaveFilePath)!;
        // The leading byte is SaveFileTarget's choice: 0 hands it the rest as the complete save
        // file.
        File.WriteAllBytes(Path.Combine(saves, "file"), [0, .. file]);
        // With 1 the target builds a header itself, so the seed drops the first HEADER_SIZE bytes
        // and keeps only the body.
        File.WriteAllBytes(Path.Combine(saves, "body"), [1, .. file.AsSpan(SaveFile.HEADER_SIZE)]);

        var forms = Directory.CreateDirectory(Path.Combine(_folder, "form")).FullName;
        // $ID and $TOKEN in these bodies are plain characters, not interpolation, and reach the
        // seed file as written.
        Put(forms, "login", 0, "uid=dev-1&curr_uid=dev-1&id_player=0&hash_session=&lang=en&os=OTHER&device_model=pc&version=2.3.8&referrer=&notification=daily");
        Put(forms, "nick", 1, "id_player=$ID&hash_session=$TOKEN&nick=Morvan1&accept=false");
        Put(forms, "try", 2, "id_player=$ID&hash_session=$TOKEN&curr_level=1&version=2.3.8");
        Put(forms, "booster", 3, "id_player=$ID&hash_session=$TOKEN&curr_level=1&booster=ADD_CUBE&version=2.3.8");
        Put(forms, "complete", 4, "id_player=$ID&hash_session=$TOKEN&curr_level=1&curr_time=59&curr_moves=12&line=" + level1 + "&version=2.3.8");
        Put(forms, "daily", 5, "id_player=$ID&hash_session=$TOKEN&version=2.3.8");
        Put(forms, "logout", 6, "id_player=$ID&hash_session=$TOKEN&curr_level=-34&curr_time=40&curr_moves=9&logout=false&version=2.3.8");
        Put(forms, "error", 7, "hash_session=$TOKEN&error=TryLevel1%3A+Cannot+connect+1+$TOKEN+1+2.3.8");
        Put(forms, "multipart", 8 + 4, "--b\r\nContent-Disposition: form-data; name=\"id_player\"\r\n\r\n$ID\r\n--b\r\nContent-Disposition: form-data; name=\"hash_session\"\r\n\r\n$TOKEN\r\n--b\r\nContent-Disposition: form-data; name=\"curr_level\"\r\n\r\n2\r\n--b--\r\n");
        return 0;
    }

    /// <summary>
    /// WriteAllText emits UTF-8 without a byte order mark, so the input starts with the text's own
    /// first character.
    /// </summary>
    private static void Put(string _folder, string _name, string _text) =>
        File.WriteAllText(Path.Combine(_folder, _name), _text);

    private static void Put(string _folder, string _name, byte _script, string _body) =>
        File.WriteAllBytes(Path.Combine(_folder, _name), [_script, .. Encoding.UTF8.GetBytes(_body)]);
}
