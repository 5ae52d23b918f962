using Manager;

namespace Story.Command;

[CommandAlias("sale")]
public class SaleCommand : ICommand
{
    public string If { get; private set; } = "";
    public bool Sale { get; private set; }

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Sale = parameters.GetTitle().ToBool();
    }

    public Task Execute(CancellationToken cancellationToken)
    {
        StoryManager.Main.InSale = Sale;
        return Task.CompletedTask;
    }
}
