/*
 * Lists the list arrangements; reordering them would change the default, SingleColumn.
 */
namespace Phalanx.Host.Ui;

public enum ListLayout { SingleColumn, SingleRow, FlowHorizontal, FlowVertical, Pagination }
