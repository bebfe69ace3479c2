/*
 * Lets tests call a Lua table from C#; member names match its keys exactly, case included.
 */
namespace Zeka.Scripting.Tests.Fixtures;

public interface IGreeter
{
    string Prefix { get; set; }

    void init();

    string greet(string name, int times);
}
